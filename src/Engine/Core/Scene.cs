namespace Engine;

/// <summary>A loaded scene: a name and its root entities in order.</summary>
public sealed class Scene
{
    internal readonly List<Entity> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<Entity> Roots => roots;

    public override string ToString() => Name;
}
