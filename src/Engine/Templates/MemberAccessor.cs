/*
 * Reads and writes one public field or property through reflection. Of lists a type's usable
 * members once and caches them, and Find picks one of these by name. TemplateReader stores the
 * accessors beside the values it reads, and Instantiator later calls Set with them on new
 * components, or Get to copy live ones.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>A settable public field or property of a component or plain object.</summary>
internal sealed class MemberAccessor
{
    /// <summary>
    /// Concurrent because SceneLoad reads scenes on a worker thread. The cached array itself is
    /// handed out, so callers must not change it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MemberAccessor[]> cache = new();
    private readonly FieldInfo field;
    private readonly PropertyInfo property;

    private MemberAccessor(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
    }

    private MemberAccessor(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object Get(object target) => field != null ? field.GetValue(target) : property.GetValue(target);

    public void Set(object target, object value)
    {
        if (field != null) field.SetValue(target, value);
        else property.SetValue(target, value);
    }

    /// <summary>The members templates may set: public fields and public get/set properties, minus [Transient].</summary>
    public static MemberAccessor[] Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var list = new List<MemberAccessor>();
        var chain = new List<Type>();
        // Inserting at the front puts base classes first: for B : A : Component, A's members
        // precede B's. Stopping at Component leaves its own members out.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType) chain.Insert(0, x);
        foreach (var x in chain)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var f in x.GetFields(flags))
                if (!f.IsInitOnly && !f.IsDefined(typeof(TransientAttribute)) && !f.IsDefined(typeof(NonSerializedAttribute)))
                    list.Add(new MemberAccessor(f));
            // CanWrite is true for a private setter too, so GetSetMethod checks for a public one.
            // Indexers are left out because Get and Set pass no index.
            foreach (var p in x.GetProperties(flags))
                if (p.CanRead && p.CanWrite && p.GetSetMethod() != null && p.GetIndexParameters().Length == 0 && !p.IsDefined(typeof(TransientAttribute)))
                    list.Add(new MemberAccessor(p));
        }
        return list.ToArray();
    });

    /// <summary>Finds a member by name: exact first, then ignoring case.</summary>
    public static MemberAccessor Find(Type type, string name)
    {
        var all = Of(type);
        foreach (var m in all) if (m.Name == name) return m;
        MemberAccessor found = null;
        foreach (var m in all)
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                // With members Size and size, the name SIZE fits both and gives null, which
                // callers treat like no match.
                if (found != null) return null;
                found = m;
            }
        return found;
    }
}
