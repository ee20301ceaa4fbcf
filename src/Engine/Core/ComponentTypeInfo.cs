using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public readonly bool HasFrame;
    public readonly bool HasFixedStep;
    public readonly bool HasLateFrame;
    public readonly bool HasApplicationQuit;
    // Most components (transforms above all) ignore being switched on and off; skipping their empty calls
    // keeps activating a pooled copy cheap.
    public readonly bool HasEnable;
    public readonly bool HasDisable;
    public readonly MessageMethods Messages;
    // Transforms never start; knowing it here spares a type test at every activation.
    public readonly bool IsTransform;

    private ComponentTypeInfo(Type type)
    {
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasFixedStep = Overrides(type, nameof(Component.OnFixedStep));
        HasLateFrame = Overrides(type, nameof(Component.OnLateFrame));
        HasApplicationQuit = Overrides(type, nameof(Component.OnApplicationQuit));
        HasEnable = Overrides(type, nameof(Component.OnEnable));
        HasDisable = Overrides(type, nameof(Component.OnDisable));
        Messages = new MessageMethods(type);
        IsTransform = typeof(Transform).IsAssignableFrom(type);
    }

    public static ComponentTypeInfo Of(Type type) => cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        // An override is declared by a subclass while its base definition stays with Component, so
        // the two declaring types differ; for an inherited callback they match.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
