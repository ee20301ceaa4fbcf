using System.Numerics;
using Engine;
using NFramework;

/// <summary>
/// The game's synchronous loader over the engine's packaged resources: typed loads by path and copies of
/// entity templates under a parent or at a world position. Raises <see cref="OnPercent"/> and
/// <see cref="OnDone"/> once, before its first frame, for whoever subscribed by then.
/// </summary>
public class ResourceMgr : StageSingleton<ResourceMgr>
{
    private const string LocalConfigMessage = "正在读取本地配置";

    private OnPercentEventHandler onPercent;
    private OnResourceDoneEventHandler onDone;

    /// <summary>Kept for callers that ask; nothing in the game reads it.</summary>
    public bool IsLoadLocal = true;

    /// <summary>Progress listeners. Subscribing is safe from any thread.</summary>
    public event OnPercentEventHandler OnPercent
    {
        add => AtomicDelegate.Add(ref onPercent, value);
        remove => AtomicDelegate.Remove(ref onPercent, value);
    }

    /// <summary>Completion listeners. Subscribing is safe from any thread.</summary>
    public event OnResourceDoneEventHandler OnDone
    {
        add => AtomicDelegate.Add(ref onDone, value);
        remove => AtomicDelegate.Remove(ref onDone, value);
    }

    protected override void OnStart()
    {
        Volatile.Read(ref onPercent)?.Invoke(1f, LocalConfigMessage);
        Volatile.Read(ref onDone)?.Invoke();
    }

    /// <summary>The resource of kind T at <paramref name="path"/>, or null. Brings the manager up on first use.</summary>
    public static T Load<T>(string path) where T : class
    {
        _ = Instance;
        return Assets.Load<T>(path);
    }

    /// <summary>A copy of the template at <paramref name="path"/> at the scene's root, or null when there is none.</summary>
    public static Entity CreateObj(string path)
    {
        var template = Load<Template>(path);
        return template == null ? null : Stage.Instantiate(template);
    }

    /// <summary>
    /// A copy of the template at <paramref name="path"/> under <paramref name="target"/> (null: the root).
    /// With <paramref name="worldStay"/> it keeps its world placement, otherwise its local one.
    /// </summary>
    public static Entity CreateUITemplate(string path, Entity target, bool worldStay = false)
    {
        var obj = CreateObj(path);
        obj?.SetParent(target, worldStay);
        return obj;
    }

    /// <summary>A copy of the effect "Effects/NAME" under <paramref name="target"/>, or null.</summary>
    public static Entity CreateEffect(string effectName, Entity target = null, bool worldStay = false)
    {
        return CreateUITemplate("Effects/" + effectName, target, worldStay);
    }

    /// <summary>A copy of the effect "Effects/NAME" moved to <paramref name="worldPos"/>, or null.</summary>
    public static Entity CreateEffect(string effectName, Vector3 worldPos)
    {
        var obj = CreateObj("Effects/" + effectName);
        if (obj != null) obj.Transform.WorldPosition = worldPos;
        return obj;
    }
}
