namespace Engine;

/// <summary>An asynchronous scene load with activation that can be held back.</summary>
public sealed class SceneLoad : AsyncOperation
{
    private readonly Task<TemplateNode> reading;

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
        if (reading.IsFaulted)
        {
            EngineLog.Exception(reading.Exception!.InnerException ?? reading.Exception);
            return true;
        }
        Progress = 0.9f;
        if (!AllowActivation) return false;
        SceneFiles.Activate(World.Require(), SceneName, reading.Result);
        return true;
    }
}
