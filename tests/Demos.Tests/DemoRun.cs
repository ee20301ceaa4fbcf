using Engine;

namespace Demos.Tests;

/// <summary>The demonstrations on the headless host, from a scene of theirs, with a data folder of the test's own.</summary>
public sealed class DemoRun : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "demotest-" + Guid.NewGuid().ToString("N"));

    public DemoRun(string scene)
    {
        Directory.CreateDirectory(folder);
        AppInfo.SetDataFolder(folder);
        Host = new HeadlessHost();
        Ui = new UiDriver(Host);
        Host.LoadFirstScene(scene);
        Host.RunFrames(3);
    }

    public HeadlessHost Host { get; }

    public UiDriver Ui { get; }

    public string Scene => Stage.ActiveSceneName;

    /// <summary>
    /// Runs frames until <paramref name="scene"/> is the active one and has started; false after a minute
    /// of game time.
    /// </summary>
    public bool RunUntilScene(string scene)
    {
        if (!Host.RunUntil(() => Stage.ActiveSceneName == scene, 60)) return false;
        Host.RunFrames(2);
        return true;
    }

    /// <summary>
    /// Runs frames at the pace of the wall clock until the condition holds, for work of other threads that
    /// takes real time (a download timed in game time would otherwise time out in a blink); false after
    /// <paramref name="seconds"/>.
    /// </summary>
    public bool RunInRealTimeUntil(Func<bool> condition, double seconds = 20)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(TimeSpan.FromSeconds(Host.FrameSeconds));
            Host.Step(Host.FrameSeconds);
        }
        return true;
    }

    public void PressEscape()
    {
        Host.PressKey(Key.Escape);
        Host.RunFrames(1);
        Host.ReleaseKey(Key.Escape);
        Host.RunFrames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
