namespace NFramework;

/// <summary>
/// The listener's one clock: ten times a second it gives up bodies that take too long to arrive and
/// answers that handlers owe past their time, and moves the handlers' queue past a handler that has not
/// returned in time. One timer for all connections, so a request pays for no timer of its own.
/// </summary>
internal sealed class ListenerWatch : IDisposable
{
    private static readonly TimeSpan tick = TimeSpan.FromMilliseconds(100);

    private readonly ConnectionGate gate;
    private readonly HandlerQueue queue;
    private readonly Action<WebServerResponse> expire;
    private readonly Timer timer;
    // Used by the timer's callback alone, which never overlaps itself (the timer is armed again at its end).
    private readonly List<ClientConnection> lateBodies = new();
    private readonly List<WebServerResponse> lateAnswers = new();
    private bool disposed; // guarded by the timer itself, so that no re-arming follows its disposal

    public ListenerWatch(ConnectionGate gate, HandlerQueue queue, Action<WebServerResponse> expire)
    {
        this.gate = gate;
        this.queue = queue;
        this.expire = expire;
        timer = new Timer(_ => Check(), null, tick, Timeout.InfiniteTimeSpan);
    }

    private void Check()
    {
        long now = Environment.TickCount64;
        gate.ForEach(static (c, w) =>
        {
            long body = Volatile.Read(ref c.BodyDeadline);
            if (body != 0 && w.now >= body) w.watch.lateBodies.Add(c);
            var owed = c.Owed;
            if (owed != null && w.now >= owed.Deadline) w.watch.lateAnswers.Add(owed);
        }, (watch: this, now));
        foreach (var c in lateBodies) c.CancelBody();
        foreach (var a in lateAnswers)
        {
            try
            {
                expire(a);
            }
            catch (Exception e)
            {
                Engine.EngineLog.Exception(e); // the clock must keep going for the other connections
            }
        }
        lateBodies.Clear();
        lateAnswers.Clear();
        queue?.MoveOnIfLate(now);
        lock (timer)
            if (!disposed) timer.Change(tick, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        lock (timer)
        {
            disposed = true;
            timer.Dispose();
        }
    }
}
