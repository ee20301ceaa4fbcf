/*
 * Turns a TemplateNode tree into live entities, and describes a live tree as such nodes so that it
 * can be copied. Build and BuildScene number the nodes, create the entities and components through
 * BuildNode, set member values in AssignMembers and only then call AwakenTree. The built array,
 * indexed by TemplateNode.Index, is how a stored reference finds its new entity. Capture must
 * therefore number a live tree in the same order that TemplateNode.Number later gives its nodes.
 */
using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>Builds entity trees from template nodes: entities, then components, then values, then callbacks.</summary>
internal static class Instantiator
{
    public static Entity Build(World world, TemplateNode root, Entity parent, bool keepWorld)
    {
        int count = TemplateNode.Number(root);
        var built = new Entity[count];
        var entriesBuilt = new List<(Component, ComponentEntry)>(count * 2);
        var e = BuildNode(world, root, parent, built, entriesBuilt);
        AssignMembers(entriesBuilt, built);
        // Must follow AssignMembers, which fills in the local values read here. Without a parent,
        // local and world values are the same, so nothing needs converting.
        if (keepWorld && parent != null)
        {
            var t = e.Transform;
            // The template's own values are world values: convert them under the new parent.
            t.SetWorld(t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
        world.AwakenTree(e);
        return e;
    }

    /// <summary>Builds the roots of a scene (the holder's children); references may cross between roots.</summary>
    public static void BuildScene(World world, TemplateNode holder)
    {
        // The holder takes index 0 but never becomes an entity, so built[0] stays null. With roots
        // A (one child) and B, A is 1, its child 2 and B 3.
        int count = TemplateNode.Number(holder);
        var built = new Entity[count];
        var entriesBuilt = new List<(Component, ComponentEntry)>(count * 2);
        var roots = new List<Entity>();
        foreach (var root in holder.Children) roots.Add(BuildNode(world, root, null, built, entriesBuilt));
        AssignMembers(entriesBuilt, built);
        foreach (var root in roots) world.AwakenTree(root);
    }

    private static void AssignMembers(List<(Component, ComponentEntry)> entriesBuilt, Entity[] built)
    {
        // Needs the whole tree to exist first: a member may refer to a node that comes later in
        // it.
        foreach (var (component, entry) in entriesBuilt)
            foreach (var (member, value) in entry.Members)
                member.Set(component, value.Resolve(built));
    }

    private static Entity BuildNode(World world, TemplateNode node, Entity parent, Entity[] built, List<(Component, ComponentEntry)> entries)
    {
        var e = new Entity(world, node.Name, node.Active, parent) { Layer = node.Layer };
        e.suppressCallbacks = true;
        built[node.Index] = e;
        foreach (var entry in node.Components)
        {
            Component c;
            // The new entity already has a Transform, so an entry of that same type only supplies
            // values for it; a different Transform type is created and attached like other
            // components.
            if (typeof(Transform).IsAssignableFrom(entry.Type) && entry.Type == e.Transform.GetType()) c = e.Transform;
            else
            {
                c = (Component)Activator.CreateInstance(entry.Type, true)!;
                e.AttachRaw(c);
            }
            if (!entry.Enabled) c.SetEnabledSilently(false);
            entries.Add((c, entry));
        }
        foreach (var child in node.Children) BuildNode(world, child, e, built, entries);
        return e;
    }

    /// <summary>Describes a live tree as template nodes, references inside it pointing to the copy.</summary>
    public static TemplateNode Capture(Entity root)
    {
        var index = new Dictionary<Entity, int>();
        int next = 0;
        // Skips destroyed children, as CaptureNode does. If only one of them did, later indexes
        // would shift and references would resolve to the wrong entities.
        void Number(Entity x)
        {
            index[x] = next++;
            foreach (var c in x.ChildrenList) if (c.IsAlive) Number(c);
        }
        Number(root);
        return CaptureNode(root, index);
    }

    private static TemplateNode CaptureNode(Entity e, Dictionary<Entity, int> index)
    {
        var node = new TemplateNode { Name = e.Name, Active = e.ActiveSelf, Layer = e.Layer };
        foreach (var c in e.components)
        {
            if (c.dead) continue;
            var entry = new ComponentEntry { Type = c.GetType(), Enabled = c.Enabled };
            foreach (var m in MemberAccessor.Of(entry.Type))
                entry.Members.Add((m, CaptureValue(m.Get(c), index)));
            node.Components.Add(entry);
        }
        foreach (var child in e.ChildrenList)
            if (child.IsAlive) node.Children.Add(CaptureNode(child, index));
        return node;
    }

    private static ValueSource CaptureValue(object value, Dictionary<Entity, int> index)
    {
        switch (value)
        {
            case Entity x when index.TryGetValue(x, out int i):
                return new ReferenceValue(i, null);
            case Component c when c.entity != null && index.TryGetValue(c.entity, out int i):
                return new ReferenceValue(i, c.GetType(), c.entity.components.IndexOf(c));
            // Taken element by element so that references inside are redirected too: in a list
            // holding a child of the tree and an outside entity, only the child becomes a
            // ReferenceValue.
            case IList list when value.GetType().IsArray || (value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>)):
            {
                var type = value.GetType();
                var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                var items = new ValueSource[list.Count];
                for (int k = 0; k < list.Count; k++) items[k] = CaptureValue(list[k], index);
                return new ListValue(type, element, items);
            }
            default:
                return new ConstantValue(value);
        }
    }
}
