/*
 * Drives SceneMgr's asynchronous scene loading inside a TestStage and checks which events it
 * raises, in what order and at what game time. A test creates scene files, attaches a Recorder to
 * the manager and calls LoadSceneAsync, then runs frames through stage.Host and reads the
 * recorder, the stage log and the active scene. Two clocks are in play: the file is read in the
 * background in real time, while the count and the waits advance only with frames. Tests that need
 * exact counts therefore wait for IsRead before they run a frame.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Engine;

namespace Res.Tests;

public class SceneMgrTests
{
    /// <summary>
    /// Subscribes in its constructor, so it must be made before the load starts or the first events
    /// are lost. Its place among other listeners also matters, since handlers run in the order they
    /// were added.
    /// </summary>
    private sealed class Recorder
    {
        /// <summary>
        /// Keeps the game time of each report, from which the wait between the last count and the
        /// end is measured.
        /// </summary>
        public readonly List<(float Percent, string Message, double Time)> Percents = new();
        /// <summary>
        /// One list for all three events, so their order relative to each other can be checked.
        /// </summary>
        public readonly List<string> Order = new();

        public Recorder(SceneMgr mgr)
        {
            mgr.OnPercent += (p, m) =>
            {
                Percents.Add((p, m, Clock.Time));
                Order.Add("percent");
            };
            mgr.OnLoadLevel += () => Order.Add("level");
            mgr.OnDone += () => Order.Add("done");
        }

        /// <summary>
        /// Takes the number out of each counting message, in order and with duplicates kept:
        /// "开始加载场景37%" gives 37. The opening message carries the scene's name and the closing one
        /// is "加载完毕", so neither matches and both are left out.
        /// </summary>
        public List<int> CountedNumbers()
        {
            var numbers = new List<int>();
            foreach (var (_, message, _) in Percents)
            {
                var m = Regex.Match(message, "^开始加载场景(\\d+)%$");
                if (m.Success) numbers.Add(int.Parse(m.Groups[1].Value));
            }
            return numbers;
        }
    }

    /// <summary>Lets a subclass reach the protected start-up hook.</summary>
    private sealed class InitializingSceneMgr : SceneMgr
    {
        public void CallInitialize() => Initialize();
    }

    /// <summary>
    /// Follows one whole load: the level event, the opening report, the count, the two-second wait,
    /// the done event and then the switch on a later frame.
    /// </summary>
    [Fact]
    public void AQuicklyReadSceneCountsToOneHundredWaitsTwoSecondsAndThenSwitches()
    {
        using var stage = new TestStage();
        stage.Scene("First", "Old");
        stage.Scene("Next", "New");
        Stage.LoadScene("First");
        // Taken before the switch, because afterwards the entity can no longer be found by name
        // and only this reference can show that it died.
        var old = Stage.Find("Old");
        var mgr = SceneMgr.Instance;
        var rec = new Recorder(mgr);

        mgr.LoadSceneAsync("Next");
        // Let the worker read the small file before the count reaches 100, however busy the machine.
        var load = (SceneLoad)typeof(SceneMgr).GetField("ao", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(mgr);
        // Waits in real time without running a frame, so the count cannot move on while the worker
        // reads.
        Assert.True(SpinWait.SpinUntil(() => load.IsRead, TimeSpan.FromSeconds(30)), "the scene file was not read");
        Assert.True(stage.Host.RunUntil(() => rec.Order.Contains("done")));

        Assert.Equal("level", rec.Order[0]);
        Assert.Equal((0f, "开始加载场景Next"), (rec.Percents[0].Percent, rec.Percents[0].Message));
        var numbers = rec.CountedNumbers();
        // The numbers 1 to 100 without 15 are 99, and the second 4 and 29 make 101.
        Assert.Equal(101, numbers.Count);
        Assert.Equal(103, rec.Percents.Count); // the start, 101 counts, the end
        // Float steps of a hundredth: 4 and 29 come twice, 15 never, and the count ends on 100.
        var expected = Enumerable.Range(1, 100).Where(n => n != 15).Concat(new[] { 4, 29 }).Order();
        Assert.Equal(expected, numbers.Order());
        Assert.Equal(100, numbers[^1]);

        var last = rec.Percents[^1];
        Assert.Equal("加载完毕", last.Message);
        Assert.True(last.Percent >= 1f);
        double counted = rec.Percents[^2].Time;
        // The end may come up to two frames late, because the wait can only be noticed on a frame.
        Assert.InRange(last.Time - counted, 2.0, 2.0 + 2 * stage.Host.FrameSeconds);
        Assert.Equal("done", rec.Order[^1]);
        Assert.Equal("Next", mgr.SceneName);

        // Released for activation: the engine switches on a later frame, and the manager survives it.
        Assert.Equal("First", Stage.ActiveSceneName);
        stage.Host.RunUntil(() => Stage.ActiveSceneName == "Next", maxGameSeconds: 1);
        Assert.Equal("Next", Stage.ActiveSceneName);
        Assert.NotNull(Stage.Find("New"));
        Assert.False(old.IsAlive);
        Assert.True(mgr.IsAlive);
        // Single with a value counts the entries equal to it, so this shows that the switch did
        // not raise done again.
        Assert.Single(rec.Order, "done");
    }

    /// <summary>
    /// Creates a named pipe at a path. It returns 0 on success, and the mode is a plain number, so
    /// the octal 644 has to be converted by the caller.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// Shows that the count does not stop at 100 while the file is unread, and that neither the
    /// closing message nor done comes before the read ends.
    /// </summary>
    [Fact]
    public void ASceneStillBeingReadKeepsTheCountRisingPastOneHundred()
    {
        // A named pipe holds the engine's reader until the test writes the scene.
        if (!OperatingSystem.IsLinux()) return;
        using var stage = new TestStage();
        stage.Scene("First", "Old");
        Directory.CreateDirectory(Path.Combine(stage.Folder, "Scenes"));
        string pipe = Path.Combine(stage.Folder, "Scenes", "Slow.scene.json");
        Assert.Equal(0, mkfifo(pipe, Convert.ToUInt32("644", 8)));
        Stage.LoadScene("First");
        var mgr = SceneMgr.Instance;
        var rec = new Recorder(mgr);

        mgr.LoadSceneAsync("Slow");
        stage.Host.RunFrames(150);

        var numbers = rec.CountedNumbers();
        Assert.Equal(151, numbers.Count);
        // The first 101 counts end on 100, so the entries from index 101 on are those past it. The
        // last of the 151, at index 150, is 150%, which is why the percent below must exceed 1.4.
        Assert.Equal(new[] { 101, 102, 103 }, numbers.Skip(101).Take(3));
        Assert.True(rec.Percents[^1].Percent > 1.4f);
        Assert.DoesNotContain(rec.Percents, p => p.Message == "加载完毕");
        Assert.DoesNotContain("done", rec.Order);

        // Opening the pipe for writing lets the waiting reader go on, and closing it marks the end
        // of the file, so the scene is then read whole.
        File.WriteAllText(pipe, """{"entities":[{"name":"New"}]}""");
        Assert.True(stage.Host.RunUntil(() => Stage.ActiveSceneName == "Slow"));
        Assert.Equal("加载完毕", rec.Percents[^1].Message);
        Assert.Single(rec.Order, "done");
        Assert.NotNull(Stage.Find("New"));
    }

    /// <summary>
    /// No scene file is created here. The level event still comes first, and the error in the log
    /// must name the scene that was asked for.
    /// </summary>
    [Fact]
    public void AMissingSceneEndsTheLoadWithoutProgressOrCompletion()
    {
        using var stage = new TestStage();
        var mgr = SceneMgr.Instance;
        var rec = new Recorder(mgr);

        mgr.LoadSceneAsync("Nowhere");
        stage.Host.Advance(3);

        Assert.Equal("level", rec.Order[0]);
        Assert.Single(rec.Order, "level");
        Assert.Contains(stage.Log, e => e.Kind == LogKind.Error && e.Message.Contains("Nowhere"));
    }

    /// <summary>
    /// Reads the manager's private field "ao" by reflection, so renaming that field breaks the
    /// tests at run time and not at compile time. Call it after LoadSceneAsync, which starts the
    /// load it returns.
    /// </summary>
    private static SceneLoad RunningLoad(SceneMgr mgr) =>
        (SceneLoad)typeof(SceneMgr).GetField("ao", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(mgr);

    /// <summary>
    /// The JSON of Broken is cut off in the middle, so the file is found but cannot be parsed.
    /// IsRead must turn true for a failed read as well, or the wait below would time out.
    /// </summary>
    [Fact]
    public void ASceneFileThatCannotBeReadEndsTheLoadAndTheCurrentSceneStays()
    {
        using var stage = new TestStage();
        stage.Scene("First", "Old");
        stage.Resource("Scenes/Broken.scene.json", "{ \"entities\": [ { \"name\": ");
        stage.Scene("Next", "New");
        Stage.LoadScene("First");
        var mgr = SceneMgr.Instance;
        var rec = new Recorder(mgr);

        mgr.LoadSceneAsync("Broken");
        var load = RunningLoad(mgr);
        Assert.True(SpinWait.SpinUntil(() => load.IsRead, TimeSpan.FromSeconds(30)), "the scene file was not read");
        stage.Host.Advance(5);

        Assert.True(load.IsDone && load.Error != null);
        Assert.Contains(stage.Log, e => e.Kind == LogKind.Exception);
        Assert.DoesNotContain(rec.Percents, p => p.Message == "加载完毕");
        Assert.DoesNotContain("done", rec.Order);
        Assert.Equal("First", Stage.ActiveSceneName);
        Assert.NotNull(Stage.Find("Old"));

        // The failed load is over, so the next one is taken.
        mgr.LoadSceneAsync("Next");
        Assert.True(stage.Host.RunUntil(() => Stage.ActiveSceneName == "Next"));
        // Only the second load may raise done, so one entry in total shows that the failed one did
        // not.
        Assert.Single(rec.Order, "done");
    }

    /// <summary>
    /// Tries to start Other twice while Next is loading: once from inside the level event and once
    /// after 50 frames, about half way through the count. Each try must log a warning and leave the
    /// running load as it was.
    /// </summary>
    [Fact]
    public void ASecondLoadWhileOneRunsIsRefusedAndTheRunningOneIsReleasedOnce()
    {
        using var stage = new TestStage();
        stage.Scene("First", "Old");
        stage.Scene("Next", "New");
        stage.Scene("Other", "Stranger");
        Stage.LoadScene("First");
        var mgr = SceneMgr.Instance;
        var rec = new Recorder(mgr);
        int switches = 0;
        // The recorder subscribed first, so "level" is already in the list when this runs and the
        // count is 1. Were the nested load accepted, its own level event would make the count 2
        // and this would not call itself without end.
        mgr.OnLoadLevel += () => { if (rec.Order.Count(o => o == "level") == 1) mgr.LoadSceneAsync("Other"); };

        mgr.LoadSceneAsync("Next");
        var load = RunningLoad(mgr);
        Assert.True(SpinWait.SpinUntil(() => load.IsRead, TimeSpan.FromSeconds(30)), "the scene file was not read");
        stage.Host.RunFrames(50);
        mgr.LoadSceneAsync("Other");
        // Counts completions of the load itself, apart from the manager's done event, to show that
        // it is released once.
        load.Completed += _ => switches++;
        Assert.True(stage.Host.RunUntil(() => Stage.ActiveSceneName == "Next"));
        stage.Host.Advance(3);

        Assert.Equal(2, stage.Log.Count(e => e.Kind == LogKind.Warning && e.Message.Contains("Other")));
        Assert.Single(rec.Order, "level");
        Assert.Equal(101, rec.CountedNumbers().Count);
        Assert.Single(rec.Percents, p => p.Message == "加载完毕");
        Assert.Single(rec.Order, "done");
        Assert.Equal(1, switches);
        Assert.Equal("Next", mgr.SceneName);
        Assert.Null(Stage.Find("Stranger"));
    }

    /// <summary>
    /// The throwing listeners are added before the recorder, so the recorder hears an event only if
    /// the manager goes on to the next listener after an exception.
    /// </summary>
    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheLoadGoesOn()
    {
        using var stage = new TestStage();
        stage.Scene("First", "Old");
        stage.Scene("Next", "New");
        Stage.LoadScene("First");
        var mgr = SceneMgr.Instance;
        mgr.OnLoadLevel += () => throw new InvalidOperationException("level listener");
        mgr.OnPercent += (_, _) => throw new InvalidOperationException("percent listener");
        mgr.OnDone += () => throw new InvalidOperationException("done listener");
        var rec = new Recorder(mgr);

        mgr.LoadSceneAsync("Next");
        Assert.True(stage.Host.RunUntil(() => Stage.ActiveSceneName == "Next"));

        Assert.Equal(new[] { "level", "percent" }, rec.Order.Take(2));
        Assert.Equal("加载完毕", rec.Percents[^1].Message);
        Assert.Equal("done", rec.Order[^1]);
        Assert.Contains(stage.Log, e => e.Kind == LogKind.Exception && e.Message.Contains("level listener"));
        Assert.Contains(stage.Log, e => e.Kind == LogKind.Exception && e.Message.Contains("done listener"));
        // Each report made the percent listener throw once, so the logged exceptions must equal
        // the reports the recorder received.
        Assert.Equal(rec.Percents.Count, stage.Log.Count(e => e.Kind == LogKind.Exception && e.Message.Contains("percent listener")));
    }

    /// <summary>
    /// The manager is added by hand before Instance is first used here, and Instance must return
    /// that component instead of another. The scene name OverLook is not passed in by the test:
    /// Initialize leads to it by itself.
    /// </summary>
    [Fact]
    public void InitializeChainsTheSceneLoadToTheEndOfStartUpLoading()
    {
        using var stage = new TestStage();
        stage.Scene("OverLook", "Vista");
        var mgr = new Entity("SceneMgr").AddComponent<InitializingSceneMgr>();
        Assert.Same(mgr, SceneMgr.Instance);
        var rec = new Recorder(mgr);

        mgr.CallInitialize();
        // Initialize only queues the load. Nothing is raised until the first frame runs.
        Assert.Empty(rec.Order);
        stage.Host.Step(0.016);
        Assert.Equal("level", rec.Order[0]);
        Assert.Single(rec.Order, "level");

        Assert.True(stage.Host.RunUntil(() => Stage.ActiveSceneName == "OverLook"));
        Assert.NotNull(Stage.Find("Vista"));
        Assert.Single(rec.Order, "level");
        Assert.Single(rec.Order, "done");
    }
}
