using System.Collections;
using Engine;
using NFramework;

/// <summary>
/// Loads a scene in the background while reporting a smoothed percentage, and holds the switch until the
/// display has reached 100 %, the engine has read the scene and a further 2 seconds have passed. Lives
/// across scene changes, so its loading routine outlasts the scene it started in.
/// </summary>
public class SceneMgr : StageSingleton<SceneMgr>
{
    private const string StartMessage = "开始加载场景";
    private const string ProgressFormat = "开始加载场景{0}%";
    private const string FinishedMessage = "加载完毕";
    private const string BusyMessage = "正在加载场景，不加载场景{0}";
    // The engine's progress stops here while activation is held back.
    private const float ReadProgress = 0.9f;
    private const float PercentStep = 0.01f;
    private const double HoldSeconds = 2;

    private OnPercentEventHandler onPercent;
    private OnResourceDoneEventHandler onLoadLevel;
    private OnResourceDoneEventHandler onDone;

    /// <summary>The scene loaded last (kept after the load).</summary>
    public string SceneName;

    private SceneLoad ao;
    private float percent;
    private RoutineHandle loadRoutine;
    private bool asking;

    /// <summary>Progress listeners: the displayed percentage and a message. Subscribing is safe from any thread.</summary>
    public event OnPercentEventHandler OnPercent
    {
        add => AtomicDelegate.Add(ref onPercent, value);
        remove => AtomicDelegate.Remove(ref onPercent, value);
    }

    /// <summary>Raised when a scene load is asked for, before it starts.</summary>
    public event OnResourceDoneEventHandler OnLoadLevel
    {
        add => AtomicDelegate.Add(ref onLoadLevel, value);
        remove => AtomicDelegate.Remove(ref onLoadLevel, value);
    }

    /// <summary>Raised once the new scene has been released for activation.</summary>
    public event OnResourceDoneEventHandler OnDone
    {
        add => AtomicDelegate.Add(ref onDone, value);
        remove => AtomicDelegate.Remove(ref onDone, value);
    }

    /// <summary>Chains the first scene change to the end of start-up loading.</summary>
    protected void Initialize()
    {
        ResourceMgr.Instance.OnDone += () => LoadSceneAsync("OverLook");
    }

    /// <summary>
    /// Raises <see cref="OnLoadLevel"/>, then starts loading <paramref name="sceneName"/> on this manager,
    /// so the routine keeps running across the switch it causes. Refused with a warning while a load runs:
    /// two loads would share the progress and release twice.
    /// </summary>
    public void LoadSceneAsync(string sceneName)
    {
        if (asking || loadRoutine is { IsFinished: false })
        {
            EngineLog.Warning(string.Format(BusyMessage, sceneName));
            return;
        }
        // Held while the listeners run, so one of them asking for another load is refused too.
        asking = true;
        try
        {
            Listeners.Raise(Volatile.Read(ref onLoadLevel), static l => l());
            loadRoutine = StartRoutine(LoadSceneAsy(sceneName));
        }
        finally
        {
            asking = false;
        }
    }

    private IEnumerator LoadSceneAsy(string sceneName)
    {
        percent = 0;
        ao = Stage.LoadSceneAsync(sceneName);
        SceneName = sceneName;
        // The engine has logged why; nothing is raised for a scene it cannot load.
        if (ao == null) yield break;
        ao.AllowActivation = false;
        RaisePercent(0, StartMessage + sceneName);

        // The display rises by a hundredth per frame whatever the engine's own progress.
        while (!(ao.Progress >= ReadProgress && percent >= 1f))
        {
            // A scene file that could not be read ends the load (the engine has logged it); the current scene stays.
            if (ao.Error != null) yield break;
            percent += PercentStep;
            RaisePercent(percent, string.Format(ProgressFormat, (int)(percent * 100f)));
            yield return WaitFrameEnd.Instance;
        }
        yield return new WaitSeconds(HoldSeconds);

        RaisePercent(percent, FinishedMessage);
        ao.AllowActivation = true;
        Listeners.Raise(Volatile.Read(ref onDone), static l => l());
    }

    private void RaisePercent(float value, string message) =>
        Listeners.Raise(Volatile.Read(ref onPercent), l => l(value, message));
}
