namespace Engine;

/// <summary>An entity tree read from a template file, ready to be instantiated any number of times.</summary>
public sealed class Template : Asset
{
    internal Template(TemplateNode root, string file)
    {
        Root = root;
        File = file;
    }

    internal TemplateNode Root { get; }

    /// <summary>The file the template was read from.</summary>
    public string File { get; }

    /// <summary>Name of the template's root entity.</summary>
    public string RootName => Root.Name;
}
