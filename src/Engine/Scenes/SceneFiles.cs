namespace Engine;

/// <summary>Finds, reads and activates scene files.</summary>
internal static class SceneFiles
{
    public static string Locate(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        string file = Path.Combine(Assets.Root, "Scenes", name + ".scene.json");
        return File.Exists(file) ? file : null;
    }

    public static TemplateNode Read(string name)
    {
        var file = Locate(name);
        return file == null ? null : TemplateReader.ReadScene(file);
    }

    /// <summary>Tears down the loaded scenes (not the survivors) and builds the new one.</summary>
    public static void Activate(World world, string name, TemplateNode holder)
    {
        world.BeginScene(name);
        Instantiator.BuildScene(world, holder);
    }
}
