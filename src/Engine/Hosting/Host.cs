namespace Engine;

/// <summary>
/// Runs the frame loop. One frame, in order:
/// <list type="number">
/// <item>input is read;</item>
/// <item>fixed steps, as many as the accumulated game time calls for;</item>
/// <item>start callbacks of components that have not started and are active;</item>
/// <item>frame callbacks, in creation order;</item>
/// <item>finished asynchronous operations complete, then stepped routines whose wait is over resume;</item>
/// <item>posted work queued before this pass runs, in the order posted;</item>
/// <item>tweens advance;</item>
/// <item>late callbacks;</item>
/// <item>drawing, only when something that shows changed since the last drawn frame (<see cref="Redraw"/>)
/// and the window is shown;</item>
/// <item>end of frame: routines waiting for it resume, destroyed entities are torn down (children first),
/// a requested scene switch happens (the only point where scenes change inside a frame, whichever call
/// asked for it);</item>
/// <item>when quitting was asked for: application-quit callbacks, then the loop ends.</item>
/// </list>
/// An exception from any callback, routine, posted item or tween is logged and the frame goes on.
/// </summary>
public abstract class Host : IDisposable
{
    private const int MaxFixedStepsPerFrame = 16;
    private SynchronizationContext previousContext;
    private long fixedAccumulator;
    private (string Name, TemplateNode Nodes, Action<Exception> Done)? sceneSwitch;
    private bool shutDown;
    private readonly Queue<Action<InputState>> injected = new();

    protected Host(int screenWidth, int screenHeight)
    {
        Current?.Abandon();
        Current = this;
        World = new World();
        World.MakeCurrent(World);
        Clock.Reset();
        AppInfo.MainThreadId = Environment.CurrentManagedThreadId;
        AppInfo.ScreenWidth = screenWidth;
        AppInfo.ScreenHeight = screenHeight;
        Context.Clear();
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>The running host, or null.</summary>
    public static Host Current { get; private set; }

    internal World World { get; }

    public InputState Input { get; } = new();

    /// <summary>
    /// Pointer and key events a backend gathers between frames, in order; each frame applies all of them
    /// to <see cref="Input"/> after the device was read.
    /// </summary>
    public InputQueue InputEvents { get; } = new();

    /// <summary>Whether the window has the keyboard focus (a host without a window counts as focused).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Whether the window can be seen: false while minimised or hidden.</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>
    /// Raised on the main thread, at the start of a frame, when the window gains (true) or loses (false)
    /// the keyboard focus.
    /// </summary>
    public event Action<bool> FocusChanged;

    /// <summary>
    /// Raised on the main thread, at the start of a frame, when the window is shown again (true) or
    /// minimised or hidden (false). While it is not shown nothing is drawn and the frames run slowly.
    /// </summary>
    public event Action<bool> ShownChanged;

    public MainThreadContext Context => MainThreadContext.Instance;

    public bool QuitRequested { get; private set; }

    /// <summary>The loop has ended (quit handled).</summary>
    public bool Ended { get; private set; }

    /// <summary>Plugs an engine system into a phase of every frame.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system) => World.AddSystem(phase, system);

    /// <summary>Loads the first scene.</summary>
    public void LoadFirstScene(string sceneName) => Stage.LoadScene(sceneName);

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Asked on the main thread when the player closes the window (its close button, the system's close
    /// shortcut): true lets the application quit now, false keeps it running (the game may save first and
    /// quit by itself, or ask the player). Unset, closing quits at once.
    /// </summary>
    public Func<bool> CloseRequestHandler { get; set; }

    /// <summary>The player asks to close the window: quits unless <see cref="CloseRequestHandler"/> declines.</summary>
    public void RequestClose()
    {
        if (CloseRequestHandler?.Invoke() ?? true) RequestQuit();
    }

    /// <summary>Whether the window has the input focus and is shown; true without a window.</summary>
    public bool InForeground => IsFocused && IsShown;

    /// <summary>
    /// Raised on the main thread, at the start of a frame, when <see cref="InForeground"/> changes: false
    /// when the window lost the focus or was minimised, true when it came back.
    /// </summary>
    public event Action<bool> ForegroundChanged;

    /// <summary>Sets the focus the window opened with, raising nothing.</summary>
    protected void ReportFocusQuietly(bool focused) => IsFocused = focused;

    /// <summary>
    /// Queues a change of input applied at the start of the next frame, after the device was read
    /// (simulated input in tests, scripted runs in the window).
    /// </summary>
    public void Inject(Action<InputState> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        lock (injected) injected.Enqueue(change);
    }

    /// <summary>
    /// Asks for a scene switch at the end of the frame, the one point where scenes change. A later ask in
    /// the same frame replaces an earlier one, which is told it did not happen.
    /// </summary>
    internal void QueueSceneSwitch(string name, TemplateNode nodes, Action<Exception> done = null)
    {
        if (sceneSwitch is { } earlier)
        {
            string why = $"The switch to scene '{earlier.Name}' was replaced by one to '{name}'.";
            EngineLog.Warning(why);
            Tell(earlier.Done, new InvalidOperationException(why));
        }
        sceneSwitch = (name, nodes, done);
    }

    private static void Tell(Action<Exception> done, Exception error)
    {
        try { done?.Invoke(error); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>Reports the window's focus; listeners hear only of changes. For backends and tests.</summary>
    public void ReportFocus(bool focused)
    {
        if (focused == IsFocused) return;
        bool wasForeground = InForeground;
        IsFocused = focused;
        Notify(FocusChanged, focused);
        NotifyForeground(wasForeground);
    }

    /// <summary>Reports whether the window can be seen; listeners hear only of changes. For backends and tests.</summary>
    public void ReportShown(bool shown)
    {
        if (shown == IsShown) return;
        bool wasForeground = InForeground;
        IsShown = shown;
        // What was drawn may be gone while the window was away.
        if (shown) Redraw.RequestShowAgain();
        Notify(ShownChanged, shown);
        NotifyForeground(wasForeground);
    }

    private void NotifyForeground(bool was)
    {
        if (InForeground != was) Notify(ForegroundChanged, InForeground);
    }

    private static void Notify(Action<bool> listeners, bool value)
    {
        if (listeners == null) return;
        foreach (Action<bool> listener in listeners.GetInvocationList())
        {
            try { listener(value); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }


    /// <summary>Reads this frame's input into <paramref name="input"/>.</summary>
    protected virtual void PollInput(InputState input) { }

    /// <summary>Draws the frame (nothing without a window); called only in frames that must draw.</summary>
    protected virtual void Draw() { }

    /// <summary>Whether this frame draws even with nothing changed (a screenshot asked for).</summary>
    protected virtual bool MustDraw => false;

    /// <summary>Frames drawn so far; a frame with nothing changed, or while the window is not shown, is not drawn.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Runs one frame that lasted <paramref name="realTicks"/> of real time.</summary>
    protected void RunFrame(long realTicks, long realTimeNow)
    {
        if (Ended) return;
        var w = World;
        w.InFrame = true;
        try
        {
            Clock.frameCount++;
            Clock.unscaledDeltaTicks = realTicks;
            Clock.deltaTicks = Clock.timeScale == 1f ? realTicks : (long)Math.Round(realTicks * (double)Clock.timeScale);
            Clock.timeTicks += Clock.deltaTicks;
            Clock.realTicks = realTimeNow;

            Input.BeginFrame();
            PollInput(Input);
            InputEvents.DrainInto(Input);
            lock (injected)
                while (injected.Count > 0) injected.Dequeue()(Input);
            w.RunSystems(FramePhase.AfterInput);

            fixedAccumulator += Clock.deltaTicks;
            long step = Clock.FixedStepTicks;
            int steps = 0;
            while (fixedAccumulator >= step && steps < MaxFixedStepsPerFrame)
            {
                w.RunFixed();
                fixedAccumulator -= step;
                steps++;
            }
            if (steps == MaxFixedStepsPerFrame) fixedAccumulator = 0;

            w.RunStarts();
            w.RunFrame();
            w.AdvanceOperations();
            w.Routines.ResumeDue();
            Context.RunPending();
            w.RunSystems(FramePhase.Tweens);
            w.RunLate();
            w.RunSystems(FramePhase.BeforeDraw);
            // The mark is left up while the window is away, so that it draws when shown again.
            if (MustDraw || (IsShown && Redraw.IsPending))
            {
                // Down before drawing: a change made while this frame draws shows in the next.
                Redraw.Take();
                FramesDrawn++;
                try { Draw(); }
                catch (Exception e) { EngineLog.Exception(e); }
            }

            w.Routines.ResumeFrameEnd();
            w.FlushDestroyed();
        }
        finally
        {
            w.InFrame = false;
        }
        if (sceneSwitch is { } s)
        {
            sceneSwitch = null;
            Exception error = null;
            try { SceneFiles.Activate(w, s.Name, s.Nodes); }
            catch (Exception e) { error = e; EngineLog.Exception(e); }
            Tell(s.Done, error);
        }
        if (QuitRequested)
        {
            w.RunApplicationQuit();
            Ended = true;
        }
    }

    /// <summary>Ends the run: quit callbacks (unless they ran already), then every entity is torn down.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        if (!Ended)
        {
            World.RunApplicationQuit();
            Ended = true;
        }
        World.TearDownAll();
        Release();
    }

    public void Dispose()
    {
        Shutdown();
        GC.SuppressFinalize(this);
    }

    /// <summary>Replaced by a newer host without an orderly end: everything counts as destroyed.</summary>
    private void Abandon()
    {
        if (shutDown) return;
        shutDown = true;
        Ended = true;
        World.Abandon();
        Release();
    }

    private void Release()
    {
        Context.Clear();
        if (SynchronizationContext.Current == Context && AppInfo.IsMainThread)
            SynchronizationContext.SetSynchronizationContext(previousContext);
        OnReleased();
    }

    /// <summary>Frees what the backend holds (window, audio device).</summary>
    protected virtual void OnReleased() { }
}
