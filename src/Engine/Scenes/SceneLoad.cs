namespace Engine;

/// <summary>
/// An asynchronous scene load with activation that can be held back. Once read and allowed, the switch
/// is queued to the end of the frame, where every scene switch happens; the load is done when it has.
/// </summary>
public sealed class SceneLoad : AsyncOperation
{
    private readonly Task<TemplateNode> reading;
    private bool switchQueued;

    internal SceneLoad(string name)
    {
        SceneName = name;
        reading = Task.Run(() => SceneFiles.Read(name));
        Begin();
    }

    public string SceneName { get; }

    /// <summary>Whether the background read of the scene file has ended (well or not).</summary>
    public bool IsRead => reading.IsCompleted;

    /// <summary>While false, the scene is read but not switched to, and progress stops at 0.9.</summary>
    public bool AllowActivation { get; set; } = true;

    protected override bool Step()
    {
        if (!reading.IsCompleted) return false;
        if (reading.IsFaulted) return Fail(reading.Exception!.InnerException ?? reading.Exception);
        if (reading.Result == null) return Fail(new FileNotFoundException($"Scene '{SceneName}' couldn't be loaded: its file is gone."));
        Progress = 0.9f;
        if (!AllowActivation || switchQueued) return false;
        switchQueued = true;
        Host.Current.QueueSceneSwitch(SceneName, reading.Result, Finish);
        return false;
    }
}
