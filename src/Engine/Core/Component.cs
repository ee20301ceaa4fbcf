using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to an entity. Override the callbacks you need; the engine calls only those a type
/// overrides. Order over a frame (see <see cref="Host"/>): creation when attached to an active entity
/// (or when the entity first becomes active), enable, start before the first frame, fixed steps, frame,
/// late frame, disable, destruction at the end of the frame it was destroyed in, application quit.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal Entity entity;
    internal long sequence;
    internal bool created;
    internal bool enableCalled;
    internal bool started;
    internal bool startQueued;
    internal bool dead;
    internal ComponentTypeInfo typeInfo;

    /// <summary>The entity this component is attached to.</summary>
    public Entity Entity => entity;

    /// <summary>The entity's transform.</summary>
    public Transform Transform => entity?.Transform;

    /// <summary>False once the component's entity has been torn down.</summary>
    public bool IsAlive => !dead && entity != null;

    /// <summary>Whether the component takes part in callbacks while its entity is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Redraw.Request();
            entity?.World.RefreshEnabled(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>Enabled, created and on an entity active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && created && !dead && entity != null && entity.ActiveInHierarchy;

    /// <summary>Called once, when the component first exists on an active entity.</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    /// <summary>Called once, before the component's first frame callback.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnFixedStep() { }

    protected internal virtual void OnLateFrame() { }

    /// <summary>Called when the entity is torn down (only if <see cref="OnCreate"/> ran).</summary>
    protected internal virtual void OnDestroyed() { }

    protected internal virtual void OnApplicationQuit() { }

    public T GetComponent<T>() where T : class => entity?.GetComponent<T>();

    /// <summary>Starts a stepped routine owned by this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive) throw new InvalidOperationException("Cannot start a routine on a destroyed component.");
        return entity.World.Routines.Start(this, routine);
    }

    /// <summary>Stops the routine started with this enumerator; null does nothing.</summary>
    public void StopRoutine(IEnumerator routine)
    {
        if (routine != null) entity?.World.Routines.Stop(this, routine);
    }

    /// <summary>Stops the routine behind a handle; null does nothing.</summary>
    public void StopRoutine(RoutineHandle handle)
    {
        if (handle != null && handle.Owner == this) entity?.World.Routines.Stop(handle);
    }

    public void StopAllRoutines() => entity?.World.Routines.StopAll(this);

    public override string ToString() => $"{(entity != null ? entity.Name : "?")} ({GetType().Name})";
}
