using System.Collections;

namespace Engine;

/// <summary>Where a member's value comes from when a template is instantiated.</summary>
internal abstract class ValueSource
{
    /// <summary>The value for one instance; <paramref name="built"/> maps node index to the new entity.</summary>
    public abstract object Resolve(Entity[] built);
}

/// <summary>A value shared by every instance (numbers, texts, colours, resources).</summary>
internal sealed class ConstantValue : ValueSource
{
    private readonly object value;

    public ConstantValue(object value) => this.value = value;

    public override object Resolve(Entity[] built) => value;
}

/// <summary>A reference to an entity of the same tree, or to one of its components.</summary>
internal sealed class ReferenceValue : ValueSource
{
    private readonly int node;
    private readonly Type componentType;
    private readonly int ordinal;

    /// <param name="node">index of the referred entity in the tree's list of nodes.</param>
    /// <param name="componentType">null for the entity itself.</param>
    /// <param name="ordinal">position of the exact component on the entity, or -1 for the first of the type.</param>
    public ReferenceValue(int node, Type componentType, int ordinal = -1)
    {
        this.node = node;
        this.componentType = componentType;
        this.ordinal = ordinal;
    }

    public override object Resolve(Entity[] built)
    {
        var e = built[node];
        if (componentType == null) return e;
        if (ordinal >= 0 && ordinal < e.components.Count && componentType.IsInstanceOfType(e.components[ordinal])) return e.components[ordinal];
        return e.GetComponent(componentType);
    }
}

/// <summary>A list or array, built afresh for every instance.</summary>
internal sealed class ListValue : ValueSource
{
    private readonly Type listType;
    private readonly Type elementType;
    private readonly ValueSource[] items;

    public ListValue(Type listType, Type elementType, ValueSource[] items)
    {
        this.listType = listType;
        this.elementType = elementType;
        this.items = items;
    }

    public override object Resolve(Entity[] built)
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Resolve(built), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item.Resolve(built));
        return list;
    }
}

/// <summary>A plain object whose members are set one by one, built afresh for every instance.</summary>
internal sealed class ObjectValue : ValueSource
{
    private readonly Type type;
    private readonly (MemberAccessor Member, ValueSource Value)[] members;

    public ObjectValue(Type type, (MemberAccessor, ValueSource)[] members)
    {
        this.type = type;
        this.members = members;
    }

    public override object Resolve(Entity[] built)
    {
        var o = Activator.CreateInstance(type, true)!;
        foreach (var (m, v) in members) m.Set(o, v.Resolve(built));
        return o;
    }
}
