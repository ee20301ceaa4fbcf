namespace Engine;

/// <summary>A template a list view makes its items from, and the name the item callback asks for it by.</summary>
public sealed class ListItemTemplate
{
    public string Name = "";

    public Template Template;
}
