namespace Engine;

/// <summary>
/// Everything alive in one running host: scenes, entities, component callback lists, routines and
/// pending operations. Changes made while a list is walked take effect at defined points: new
/// components join the frame lists at once but run only after their start; dead ones are compacted
/// at the end of the frame.
/// </summary>
internal sealed class World
{
    private static World current;

    private readonly List<Scene> scenes = new();
    private readonly List<Component> all = new();
    private readonly List<Component> frameList = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> lateList = new();
    private readonly List<Component> startPending = new();
    private readonly List<Entity> destroyQueue = new();
    private readonly List<AsyncOperation> operations = new();
    private readonly Dictionary<FramePhase, List<IFrameSystem>> systems = new();
    /// <summary>
    /// Incremented before use, so the first component gets 1 and 0 means not yet registered.
    /// </summary>
    private long nextSequence;
    /// <summary>
    /// Set by each teardown, inside or outside a frame, so that the next flush knows the lists hold
    /// dead components.
    /// </summary>
    private bool anyDied;

    public World()
    {
        PersistentScene = new Scene("DontDestroyOnSceneChange");
        ActiveScene = new Scene("Untitled");
        scenes.Add(ActiveScene);
        Routines = new RoutineScheduler();
    }

    public static World Current => current;

    public static World Require() =>
        current ?? throw new InvalidOperationException("No engine host is running; create a host first.");

    public static void MakeCurrent(World world) => current = world;

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    public IReadOnlyList<Scene> Scenes => scenes;

    public RoutineScheduler Routines { get; }

    /// <summary>
    /// While true, destroy requests wait in the queue; otherwise they are carried out at once.
    /// </summary>
    public bool InFrame { get; set; }

    public bool TearingDown { get; private set; }

    // ---- scenes and roots ----

    public void AddRoot(Entity e, Scene scene)
    {
        e.scene = scene;
        scene.roots.Add(e);
    }

    public void RemoveRoot(Entity e)
    {
        var roots = e.scene?.roots;
        e.scene = null;
        if (roots == null) return;
        // Searched from both ends at once: roots that come and go are mostly the newest (a handed-out copy
        // going back) or the oldest of a batch (copies torn down in the order they were made).
        for (int lo = 0, hi = roots.Count - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(roots[hi], e)) { roots.RemoveAt(hi); return; }
            if (ReferenceEquals(roots[lo], e)) { roots.RemoveAt(lo); return; }
        }
    }

    /// <summary>
    /// Moves the whole tree: passing a child takes its root and all its siblings along.
    /// </summary>
    public void KeepAcrossScenes(Entity e)
    {
        var root = e.Root;
        if (root.scene == PersistentScene || root.dead) return;
        RemoveRoot(root);
        AddRoot(root, PersistentScene);
    }

    /// <summary>Replaces the loaded scenes by a new empty one; survivors stay.</summary>
    public Scene BeginScene(string name)
    {
        // The persistent scene is not in this list, which is how its roots survive. The copy of
        // the roots is needed because each teardown removes its root from the list being walked.
        foreach (var s in scenes)
            foreach (var root in s.roots.ToArray())
                DestroyNow(root);
        scenes.Clear();
        ActiveScene = new Scene(name);
        scenes.Add(ActiveScene);
        return ActiveScene;
    }

    /// <summary>
    /// Evaluated lazily over the live root lists, so callers that tear roots down take an array
    /// first.
    /// </summary>
    public IEnumerable<Entity> AllRoots()
    {
        foreach (var s in scenes)
            for (int i = 0; i < s.roots.Count; i++) yield return s.roots[i];
        for (int i = 0; i < PersistentScene.roots.Count; i++) yield return PersistentScene.roots[i];
    }

    // ---- components ----

    public void Register(Component c)
    {
        if (c.sequence != 0) return;
        c.sequence = ++nextSequence;
        all.Add(c);
        if (c is Transform) return;
        if (c.typeInfo.HasFrame) frameList.Add(c);
        if (c.typeInfo.HasFixedStep) fixedList.Add(c);
        if (c.typeInfo.HasLateFrame) lateList.Add(c);
        QueueStart(c);
    }

    // Only components that may start wait in the list; one that cannot yet is dropped from it and queued
    // again when it is switched on, so idle copies by the thousand cost the frame nothing.
    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued || c.typeInfo.IsTransform) return;
        c.startQueued = true;
        startPending.Add(c);
    }

    /// <summary>A component was attached outside of tree building: run its creation and enable now if active.</summary>
    public void OnAttached(Component c)
    {
        if (c.entity.ActiveInHierarchy) Awaken(c);
    }

    private void Awaken(Component c)
    {
        if (c.dead) return;
        if (!c.created)
        {
            c.created = true;
            Invoke(c, static x => x.OnCreate());
        }
        if (!c.dead && c.Enabled && !c.enableCalled && c.entity.ActiveInHierarchy)
        {
            c.enableCalled = true;
            if (c.typeInfo.HasEnable) Invoke(c, static x => x.OnEnable());
        }
        if (!c.dead && c.Enabled) QueueStart(c);
    }

    public void RefreshEnabled(Component c)
    {
        if (c.dead || !c.entity.ActiveInHierarchy || c.entity.suppressCallbacks) return;
        if (c.Enabled) Awaken(c);
        else if (c.enableCalled)
        {
            c.enableCalled = false;
            if (c.typeInfo.HasDisable) Invoke(c, static x => x.OnDisable());
        }
    }

    /// <summary>Recomputes active-in-hierarchy below an entity and runs creation, enable and disable.</summary>
    public void RefreshActive(Entity e)
    {
        bool shouldBe = e.ActiveSelf && (e.Parent == null || e.Parent.ActiveInHierarchy);
        if (shouldBe == e.ActiveInHierarchy) return;
        // The entities that changed stand in one shared array, as pools switch copies on and off at every use
        // and that must not allocate. A callback may switch entities again: its call appends after ours and
        // takes its part off when done, so ours stays from..to. Callbacks cannot throw through Invoke, so
        // there is no need for a finally.
        int from = changedCount;
        SetHierarchyFlag(e, shouldBe);
        int to = changedCount;
        if (!e.suppressCallbacks)
            for (int k = from; k < to; k++)
            {
                var x = changed[k];
                if (!x.dead && !x.suppressCallbacks) RunActiveCallbacks(x, shouldBe);
            }
        Array.Clear(changed, from, to - from);
        changedCount = from;
    }

    // Only the components present now: one attached by a callback gets its own calls on attach.
    private void RunActiveCallbacks(Entity x, bool active)
    {
        var list = x.components;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (active) Awaken(c);
            else if (c.enableCalled)
            {
                c.enableCalled = false;
                if (c.typeInfo.HasDisable) Invoke(c, static y => y.OnDisable());
            }
        }
    }

    private Entity[] changed = new Entity[16];
    private int changedCount;

    private void SetHierarchyFlag(Entity e, bool value)
    {
        bool v = value && e.ActiveSelf;
        if (e.ActiveInHierarchy == v) return;
        e.SetActiveInHierarchyFlag(v);
        if (changedCount == changed.Length) Array.Resize(ref changed, changed.Length * 2);
        changed[changedCount++] = e;
        foreach (var child in e.ChildrenList) SetHierarchyFlag(child, v);
    }

    /// <summary>Runs creation and enable for a freshly built tree, parents first, in attach order.</summary>
    public void AwakenTree(Entity root)
    {
        var order = new List<Entity>();
        Collect(root, order);
        // Suppression is lifted on the whole tree first, so components that a callback adds to any
        // entity in it are awakened normally.
        foreach (var e in order) e.suppressCallbacks = false;
        foreach (var e in order)
        {
            if (e.dead || !e.ActiveInHierarchy) continue;
            foreach (var c in e.components.ToArray()) Awaken(c);
        }
    }

    private static void Collect(Entity e, List<Entity> into)
    {
        into.Add(e);
        foreach (var c in e.ChildrenList) Collect(c, into);
    }

    // ---- frame steps ----

    public void RunStarts()
    {
        int n = startPending.Count;
        for (int i = 0; i < n; i++)
        {
            var c = startPending[i];
            if (c.dead || c.started) continue;
            c.startQueued = false;
            if (c.IsActiveAndEnabled)
            {
                c.started = true;
                Invoke(c, static x => x.OnStart());
            }
        }
        // Components queued while starts ran stand after n; they wait for the next pass.
        startPending.RemoveRange(0, n);
    }

    public void RunFrame() => RunList(frameList, 0);

    public void RunFixed() => RunList(fixedList, 1);

    public void RunLate() => RunList(lateList, 2);

    private static void RunList(List<Component> list, int which)
    {
        // The count is fixed up front, so components attached by these callbacks are left for the
        // next pass.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (which)
                {
                    case 0: c.OnFrame(); break;
                    case 1: c.OnFixedStep(); break;
                    default: c.OnLateFrame(); break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    public void RunApplicationQuit()
    {
        // Disabled and inactive components are told too, provided they were created. The copy
        // allows callbacks to attach components.
        foreach (var c in all.ToArray())
            if (!c.dead && c.created && c.typeInfo.HasApplicationQuit)
                Invoke(c, static x => x.OnApplicationQuit());
    }

    // ---- systems and operations ----

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        if (!systems.TryGetValue(phase, out var list)) systems[phase] = list = new List<IFrameSystem>();
        if (!list.Contains(system)) list.Add(system);
    }

    public void RunSystems(FramePhase phase)
    {
        if (!systems.TryGetValue(phase, out var list)) return;
        // The count is read on each turn, so a system added to this phase during the pass still
        // runs in it.
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].RunFrame(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    public void Track(AsyncOperation op) => operations.Add(op);

    /// <summary>Lets pending operations finish; each completes on a frame after the one it began in.</summary>
    public void AdvanceOperations()
    {
        for (int i = 0; i < operations.Count; i++)
        {
            var op = operations[i];
            try
            {
                // After a removal the next operation slides into index i, and stepping back keeps
                // it from being skipped.
                if (op.Advance()) { operations.RemoveAt(i); i--; }
            }
            catch (Exception e)
            {
                // An operation that throws is dropped, so it is not advanced again on later
                // frames.
                operations.RemoveAt(i); i--;
                EngineLog.Exception(e);
            }
        }
    }

    // ---- destruction ----

    public void QueueDestroy(Entity e)
    {
        // During TearDownAll requests are only queued, and that queue is then cleared, so no
        // teardown is nested inside another by this path.
        if (!InFrame && !TearingDown) { DestroyNow(e); return; }
        destroyQueue.Add(e);
    }

    /// <summary>Tears down every entity destroyed during the frame.</summary>
    public void FlushDestroyed()
    {
        // The live count also picks up entities that teardown callbacks queue. An entity already
        // torn down with its parent returns at once.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (anyDied) Compact();
    }

    public void DestroyNow(Entity root)
    {
        if (root.dead) return;
        Redraw.Request();
        var order = new List<Entity>();
        PostOrder(root, order);
        foreach (var e in order)
        {
            foreach (var c in e.components.ToArray())
            {
                if (c.dead) continue;
                if (c.enableCalled)
                {
                    c.enableCalled = false;
                    if (c.typeInfo.HasDisable) Invoke(c, static x => x.OnDisable());
                }
            }
        }
        foreach (var e in order)
        {
            foreach (var c in e.components.ToArray())
            {
                if (c.dead) continue;
                if (c.created) Invoke(c, static x => x.OnDestroyed());
                Routines.StopAll(c);
                c.dead = true;
            }
            e.dead = true;
        }
        root.DetachFromParentOnTeardown();
        anyDied = true;
    }

    /// <summary>
    /// Children come before their parent: R with children A and B, where A holds C, gives C, A, B,
    /// R.
    /// </summary>
    private static void PostOrder(Entity e, List<Entity> into)
    {
        foreach (var c in e.ChildrenList.ToArray()) PostOrder(c, into);
        into.Add(e);
    }

    private static readonly Predicate<Component> isDead = static c => c.dead;

    /// <summary>
    /// Shifts list indices, so it must not run while one of these lists is being walked. The order
    /// of the survivors is kept.
    /// </summary>
    private void Compact()
    {
        anyDied = false;
        all.RemoveAll(isDead);
        frameList.RemoveAll(isDead);
        fixedList.RemoveAll(isDead);
        lateList.RemoveAll(isDead);
        startPending.RemoveAll(isDead);
        Routines.Compact();
    }

    /// <summary>Application end: every entity, surviving ones included, is torn down.</summary>
    public void TearDownAll()
    {
        TearingDown = true;
        foreach (var root in AllRoots().ToArray()) DestroyNow(root);
        destroyQueue.Clear();
        Compact();
        TearingDown = false;
    }

    /// <summary>Marks everything dead without callbacks (a host abandoned by tests).</summary>
    public void Abandon()
    {
        // Both components and entities are marked, so references still held elsewhere report
        // IsAlive as false.
        foreach (var c in all) c.dead = true;
        foreach (var root in AllRoots().ToArray()) MarkDead(root);
        all.Clear();
    }

    private static void MarkDead(Entity e)
    {
        e.dead = true;
        foreach (var c in e.components) c.dead = true;
        foreach (var child in e.ChildrenList) MarkDead(child);
    }

    // ---- queries ----

    public Entity FindByName(string name)
    {
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static Entity FindIn(Entity e, string name)
    {
        // An inactive entity has no active descendants, so its whole subtree can be skipped.
        if (e.dead || !e.ActiveInHierarchy) return null;
        if (e.Name == name) return e;
        foreach (var c in e.ChildrenList)
        {
            var found = FindIn(c, name);
            if (found != null) return found;
        }
        return null;
    }

    public T FindActive<T>() where T : class
    {
        // The list is in registration order, so the earliest registered match wins.
        foreach (var c in all)
            if (c is T t && !c.dead && c.Enabled && c.entity.ActiveInHierarchy && !c.entity.destroyRequested) return t;
        return null;
    }

    /// <summary>
    /// Includes components whose entity is awaiting destruction, which FindActive passes over.
    /// </summary>
    public List<T> FindAllActive<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in all)
            if (c is T t && !c.dead && c.Enabled && c.entity.ActiveInHierarchy) list.Add(t);
        return list;
    }

    internal static void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
