namespace Engine;

/// <summary>One entity of a template: its name, flags, components with their values, and children.</summary>
internal sealed class TemplateNode
{
    public string Name = "Entity";
    public bool Active = true;
    public int Layer;
    public int Index;
    public readonly List<ComponentEntry> Components = new();
    public readonly List<TemplateNode> Children = new();

    /// <summary>Numbers the nodes in pre-order and returns how many there are.</summary>
    public static int Number(TemplateNode root)
    {
        int next = 0;
        void Walk(TemplateNode n)
        {
            n.Index = next++;
            foreach (var c in n.Children) Walk(c);
        }
        Walk(root);
        return next;
    }
}

/// <summary>A component of a template node and the values of its members.</summary>
internal sealed class ComponentEntry
{
    public Type Type;
    public bool Enabled = true;
    public readonly List<(MemberAccessor Member, ValueSource Value)> Members = new();
}
