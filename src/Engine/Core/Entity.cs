namespace Engine;

/// <summary>
/// A node of the scene: a name, a parent and ordered children, an active flag, a layer and components.
/// Destruction is deferred to the end of the frame; after teardown <see cref="IsAlive"/> is false.
/// </summary>
public sealed class Entity
{
    private readonly ChildList children = new();
    internal readonly List<Component> components = new();
    private Entity parent;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private Transform transform;

    internal World World;
    internal Scene scene;
    internal bool destroyRequested;
    internal bool dead;
    internal bool suppressCallbacks;

    /// <summary>Creates an active root entity in the active scene of the running host.</summary>
    public Entity(string name = "Entity") : this(World.Require(), name, true, null) { }

    internal Entity(World world, string name, bool active, Entity parentEntity)
    {
        World = world;
        Name = name ?? "Entity";
        activeSelf = active;
        transform = new Transform();
        AttachRaw(transform);
        if (parentEntity == null) world.AddRoot(this, world.ActiveScene);
        else
        {
            parent = parentEntity;
            parentEntity.children.Add(this);
        }
        activeInHierarchy = activeSelf && (parent == null || parent.activeInHierarchy);
    }

    public string Name { get; set; }

    /// <summary>Layer number (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform => transform;

    public Entity Parent => parent;

    public IReadOnlyList<Entity> Children => children;

    public int ChildCount => children.Count;

    public Entity GetChild(int index) => children[index];

    /// <summary>False once the entity has been torn down.</summary>
    public bool IsAlive => !dead;

    /// <summary>Destroy was called; the entity goes at the end of the frame.</summary>
    public bool IsDestroyRequested => destroyRequested;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The loaded scene this entity's root belongs to.</summary>
    public Scene Scene => Root.scene;

    public Entity Root
    {
        get
        {
            var e = this;
            while (e.parent != null) e = e.parent;
            return e;
        }
    }

    /// <summary>Position among its siblings (the roots of its scene when it has no parent).</summary>
    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : scene?.roots.IndexOf(this) ?? -1;
        set
        {
            Redraw.Request();
            if (parent != null)
            {
                parent.children.Remove(this);
                parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
                return;
            }
            var roots = scene?.roots;
            if (roots == null) return;
            roots.Remove(this);
            roots.Insert(Math.Clamp(value, 0, roots.Count), this);
        }
    }

    /// <summary>Moves the entity to the last place among its siblings (it draws on top).</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetActive(bool value)
    {
        ThrowIfDead();
        if (activeSelf == value) return;
        activeSelf = value;
        Redraw.Request();
        World.RefreshActive(this);
    }

    internal void SetActiveInHierarchyFlag(bool value) => activeInHierarchy = value;

    /// <summary>
    /// Changes the parent (null: the active scene's root). With <paramref name="keepWorld"/> the world
    /// position, rotation and scale stay; otherwise the local values stay.
    /// </summary>
    public void SetParent(Entity newParent, bool keepWorld = false)
    {
        ThrowIfDead();
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot make '{Name}' a child of its own descendant.");
        // World values are only worth computing when they are to be kept.
        var pos = keepWorld ? transform.WorldPosition : default;
        var rot = keepWorld ? transform.WorldRotation : default;
        var scale = keepWorld ? transform.LossyScale : default;
        if (parent != null) parent.children.Remove(this);
        else World.RemoveRoot(this);
        parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else World.AddRoot(this, World.ActiveScene);
        if (keepWorld) transform.SetWorld(pos, rot, scale);
        Redraw.Request();
        World.RefreshActive(this);
    }

    /// <summary>Finds a descendant by a relative path such as "Tran_bg/Text_msg" ("" is this entity).</summary>
    public Entity Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var e = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { e = e.parent; if (e == null) return null; continue; }
            Entity next = null;
            foreach (var c in e.children)
                if (!c.dead && c.Name == part) { next = c; break; }
            if (next == null) return null;
            e = next;
        }
        return e;
    }

    /// <summary>Path from the root, names joined by "/".</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    /// <summary>Attaches a new component. A <see cref="Transform"/> subclass replaces the entity's transform.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ThrowIfDead();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a component type that can be attached.");
        var c = (Component)Activator.CreateInstance(type, true);
        AttachRaw(c);
        if (!suppressCallbacks) World.OnAttached(c);
        return c;
    }

    /// <summary>Adds a component without running any callback (used while building a tree).</summary>
    internal void AttachRaw(Component c)
    {
        if (c is Transform t && transform != null && t != transform)
        {
            t.CopyFrom(transform);
            int at = components.IndexOf(transform);
            components[at] = t;
            transform.dead = true;
            transform = t;
        }
        c.entity = this;
        c.typeInfo = ComponentTypeInfo.Of(c.GetType());
        Redraw.Request();
        if (!components.Contains(c)) components.Add(c);
        World.Register(c);
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.dead && c is T t) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.dead && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.dead && c is T t) list.Add(t);
        return list;
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>First component of a type on this entity or its descendants, depth first.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (dead || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in components)
            if (!c.dead && c is T t) list.Add(t);
        foreach (var child in children) child.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var e = this; e != null; e = e.parent)
        {
            var c = e.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the method of that name (no parameters, or one parameter when <paramref name="argument"/>
    /// is given) on every component that has one. Exceptions are logged and the rest still run.
    /// </summary>
    public void SendMessage(string methodName, object argument = null)
    {
        // Components are only ever added at the end while an entity lives, so walking the first n by index
        // sees exactly those present when the message was sent, without a snapshot (pools send two per use).
        int n = components.Count;
        bool withArgument = argument != null;
        for (int i = 0; i < n; i++)
        {
            var c = components[i];
            if (c.dead) continue;
            var m = c.typeInfo.Messages.Find(methodName, withArgument);
            if (m == null) continue;
            // An invoker throws the method's own exception as it is, not wrapped.
            try
            {
                if (withArgument) m.Invoke(c, argument);
                else m.Invoke(c);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>Marks the entity and its descendants for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (dead || destroyRequested) return;
        destroyRequested = true;
        World.QueueDestroy(this);
    }

    internal void DetachFromParentOnTeardown()
    {
        if (parent != null) parent.children.Remove(this);
        else World.RemoveRoot(this);
        parent = null;
    }

    internal ChildList ChildrenList => children;

    private void ThrowIfDead()
    {
        if (dead) throw new InvalidOperationException($"The entity '{Name}' has been destroyed.");
    }

    public override string ToString() => Name;
}
