namespace Engine;

/// <summary>
/// The loaded scenes of the running host: finding entities and components, instantiating templates and
/// entities, keeping entities across scene changes, and loading scenes ("Scenes/NAME" files).
/// </summary>
public static class Stage
{
    private static World W => World.Require();

    /// <summary>The first entity with this name that is active in the hierarchy, or null.</summary>
    public static Entity Find(string name) => W.FindByName(name);

    /// <summary>The first enabled component of type T on an active entity, in creation order, or null.</summary>
    public static T FindActive<T>() where T : class => W.FindActive<T>();

    public static List<T> FindAllActive<T>() where T : class => W.FindAllActive<T>();

    /// <summary>Name of the scene loaded last.</summary>
    public static string ActiveSceneName => W.ActiveScene.Name;

    public static IReadOnlyList<Scene> LoadedScenes => W.Scenes;

    /// <summary>Entities marked to survive scene changes.</summary>
    public static Scene SurvivingScene => W.PersistentScene;

    /// <summary>Marks an entity (its root, in fact) to survive scene changes.</summary>
    public static void KeepAcrossScenes(Entity e)
    {
        ArgumentNullException.ThrowIfNull(e);
        W.KeepAcrossScenes(e);
    }

    /// <summary>Copies a template under a parent (null: the scene's root); creation callbacks run before it returns.</summary>
    public static Entity Instantiate(Template template, Entity parent = null, bool keepWorld = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiator.Build(W, template.Root, parent, keepWorld);
    }

    /// <summary>Copies a live entity with its children; references inside the copied tree point into the copy.</summary>
    public static Entity Instantiate(Entity original, Entity parent = null, bool keepWorld = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new InvalidOperationException("Cannot copy a destroyed entity.");
        var node = Instantiator.Capture(original);
        return Instantiator.Build(W, node, parent, keepWorld);
    }

    /// <summary>
    /// Replaces the loaded scenes (surviving entities stay) by the scene file "Scenes/NAME". Inside a frame
    /// the switch happens at the end of the frame; outside, at once. Throws when there is no such scene.
    /// </summary>
    public static void LoadScene(string name)
    {
        var nodes = SceneFiles.Read(name) ?? throw new ArgumentException(
            $"There is no scene named '{name}': looked for {System.IO.Path.Combine(Assets.Root, "Scenes", name + ".scene.json")} (scenes live in the folder Scenes of the resources folder, content/Resources beside the program).", nameof(name));
        var w = W;
        if (w.InFrame) Host.Current.QueueSceneSwitch(name, nodes);
        else SceneFiles.Activate(w, name, nodes);
    }

    /// <summary>
    /// Reads the scene on a worker thread. Progress stops at 0.9 while <see cref="SceneLoad.AllowActivation"/>
    /// is false; once allowed, the switch happens on a later frame. Null when there is no such scene.
    /// </summary>
    public static SceneLoad LoadSceneAsync(string name)
    {
        if (SceneFiles.Locate(name) == null)
        {
            EngineLog.Error($"Scene '{name}' couldn't be loaded: there is no such scene.");
            return null;
        }
        return new SceneLoad(name);
    }
}
