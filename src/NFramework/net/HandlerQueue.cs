namespace NFramework;

/// <summary>Work that <see cref="HandlerQueue"/> runs: a handler's call, or what an asynchronous handler posts after a wait.</summary>
internal interface IHandlerWork
{
    /// <summary>Runs the work; <paramref name="onRequestThread"/> when on the thread of the request that brought it.</summary>
    void Run(bool onRequestThread);
}

/// <summary>
/// Runs handlers one at a time, in the order their requests were read whole, off the main thread and off
/// the transport's threads. The queue moves on when a handler returns, not when its answer is sent, so a
/// handler that hands its work to the main thread and answers later holds no one up. A handler still
/// running after the time limit is left to finish alone and the next one is called on another thread.
/// A request that finds the queue empty has its handler called on its own thread, without a hop.
/// </summary>
internal sealed class HandlerQueue(TimeSpan limit) : IThreadPoolWorkItem
{
    // Guards pending, busy, current, since and turn. No work runs under it.
    private readonly object sync = new();
    private readonly Queue<IHandlerWork> pending = new();
    private bool busy;          // a thread runs the queue's work, or is about to
    private IHandlerWork current;
    private long since;
    private long turn;          // changes each time work starts; a runner whose turn has passed stops

    /// <summary>Calls <paramref name="work"/> now on this thread when nothing runs or waits; else queues it. True when it ran here.</summary>
    public bool RunHereOrQueue(IHandlerWork work)
    {
        long mine;
        lock (sync)
        {
            if (busy)
            {
                pending.Enqueue(work);
                return false;
            }
            busy = true;
            mine = Begin(work);
        }
        work.Run(onRequestThread: true);
        lock (sync)
        {
            if (turn == mine) Hand();
        }
        return true;
    }

    /// <summary>Queues <paramref name="work"/> behind what waits.</summary>
    public void Enqueue(IHandlerWork work)
    {
        lock (sync)
        {
            pending.Enqueue(work);
            if (busy) return;
            busy = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>If the work running has run past the limit, leaves it to finish alone and goes on with the next.</summary>
    public void MoveOnIfLate(long now)
    {
        lock (sync)
        {
            if (current == null || now - since < (long)limit.TotalMilliseconds) return;
            turn++;
            Hand();
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            IHandlerWork work;
            long mine;
            lock (sync)
            {
                if (!pending.TryDequeue(out work))
                {
                    busy = false;
                    return;
                }
                mine = Begin(work);
            }
            work.Run(onRequestThread: false);
            lock (sync)
            {
                if (turn != mine) return; // moved on without us: another thread has the queue
                current = null;
            }
        }
    }

    // Under the lock.
    private long Begin(IHandlerWork work)
    {
        current = work;
        since = Environment.TickCount64;
        return ++turn;
    }

    // Under the lock: the running work is done with, or given up; the next goes to a thread of the pool.
    private void Hand()
    {
        current = null;
        if (pending.Count == 0) busy = false;
        else ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }
}
