using TestSupport;

namespace App.Tests;

/// <summary>
/// The framework's demonstration scenes in the real program under a virtual display, each driven by a short
/// script and read for the pixels that show its facility at work.
/// </summary>
public class DemoSceneTests
{
    // Colours the scenes draw with (see the demonstrations' project).
    private static readonly (int, int, int) ButtonFace = (217, 163, 51);
    private static readonly (int, int, int) White = (255, 255, 255);
    private static readonly (int, int, int) Ring = (0, 255, 255);
    private static readonly (int, int, int) Orb = (255, 32, 80);
    private static readonly (int, int, int) PoolChip = (242, 193, 78);
    private static readonly (int, int, int) Lantern = (200, 16, 46);
    private static readonly (int, int, int) BarFill = (250, 199, 64);
    private static readonly (int, int, int) PanelGreen = (46, 107, 94);

    /// <summary>Light text on the dark page (anti-aliased edges included).</summary>
    private static bool Light((int R, int G, int B) c) => c.R > 180 && c.G > 170 && c.B > 140;

    /// <summary>Runs the program on a scene with a script; the screenshots it names land in the returned folder.</summary>
    private static string Play(string scene, string script)
    {
        string dir = Path.Combine(Path.GetTempPath(), "demo-" + scene + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, script.Replace("{dir}", dir) + "\nquit\n");
        var (code, output) = WindowRun.Run("--scene", scene, "--script", file, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, $"{scene}: exit {code}\n{output}");
        Assert.DoesNotContain("[exception]", output);
        return dir;
    }

    [WindowFact]
    public void TheLaunchChainOpensTheMenuWhichOpensTheWorldThroughTheSceneManager()
    {
        string dir = Play("DemoLaunch", """
            wait 0.8
            screenshot {dir}/loading.png
            wait 4.5
            screenshot {dir}/menu.png
            click Btn_DemoWorld
            wait 0.8
            screenshot {dir}/progress.png
            wait 4
            screenshot {dir}/world.png
            click Btn_Hit
            screenshot {dir}/hit.png
            wait 1
            click Btn_Back
            wait 0.5
            screenshot {dir}/back.png
            """);

        // Loading the menu: the bar fills while the scene manager counts.
        int loading = Shot.Load(Path.Combine(dir, "loading.png")).Near(BarFill, 10).Count;
        Assert.True(loading > 500, $"no progress bar while the menu loads ({loading} pixels)");
        // The menu: nine scene buttons.
        int buttons = Shot.Load(Path.Combine(dir, "menu.png")).Near(ButtonFace, 6).Count;
        Assert.True(buttons > 9 * 20000, $"the menu shows too few buttons ({buttons} pixels)");
        // Opening a scene from it shows the manager's progress on the menu itself.
        var progress = Shot.Load(Path.Combine(dir, "progress.png"));
        Assert.True(progress.Near(BarFill, 10).Count > 500, "no progress while the world scene loads");
        Assert.True(progress.Near(ButtonFace, 6).Count > 9 * 20000, "the menu left before its progress was full");

        var world = Shot.Load(Path.Combine(dir, "world.png"));
        var hit = Shot.Load(Path.Combine(dir, "hit.png"));
        // The wall: gold faces, lit or in shade, below the page's buttons.
        int wall = world.Where(c => c.R > 100 && c.R > c.G * 1.25 && c.G > c.B * 2.5).Count(p => p.Y > 300);
        Assert.True(wall > 20000, $"the wall mesh is not drawn ({wall} pixels)");
        // The hit flash turns the wall white, and only the flash is that white.
        Assert.True(world.Near(White, 2).Count < 50, "white before the hit");
        int flashed = hit.Near(White, 2).Count;
        Assert.True(flashed > 20000, $"the hit did not flash the wall white ({flashed} pixels)");
        // The ring on the canvas stands where the main camera shows the orb.
        foreach (var shot in new[] { world, hit })
        {
            var ring = shot.Near(Ring, 30);
            var orb = shot.Near(Orb, 30);
            Assert.True(ring.Count > 300 && orb.Count > 300, $"ring {ring.Count} or orb {orb.Count} pixels missing");
            var (rx, ry) = Shot.Centre(ring);
            var (ox, oy) = Shot.Centre(orb);
            Assert.True(Math.Abs(rx - ox) < 3 && Math.Abs(ry - oy) < 3, $"the ring at ({rx:0.#}, {ry:0.#}) is not on the orb at ({ox:0.#}, {oy:0.#})");
        }
        // Back on the menu.
        Assert.True(Shot.Load(Path.Combine(dir, "back.png")).Near(ButtonFace, 6).Count > 9 * 20000, "the back button did not return to the menu");
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void EveryFacilitySceneShowsItsFacilityAtWork()
    {
        var scenes = new Dictionary<string, string>
        {
            ["DemoPulse"] = "wait 0.5\nscreenshot {dir}/a.png\nwait 1\nscreenshot {dir}/b.png",
            ["DemoTimers"] = "wait 0.5\nscreenshot {dir}/a.png\nwait 1\nscreenshot {dir}/b.png\nclick Btn_Pause\nwait 0.3\nscreenshot {dir}/c.png\nwait 1\nscreenshot {dir}/d.png",
            ["DemoLog"] = "wait 3\nscreenshot {dir}/a.png",
            ["DemoEvents"] = "wait 0.5\nscreenshot {dir}/a.png",
            ["DemoPools"] = "wait 0.6\nscreenshot {dir}/a.png",
            ["DemoResources"] = "wait 0.6\nscreenshot {dir}/a.png",
            ["DemoWeb"] = "wait 3.5\nscreenshot {dir}/a.png",
            ["DemoTestPanel"] = "wait 0.5\nscreenshot {dir}/a.png\nclick Btn_Close\nwait 0.3\nscreenshot {dir}/b.png",
        };
        var dirs = new System.Collections.Concurrent.ConcurrentDictionary<string, string>();
        Parallel.ForEach(scenes, new ParallelOptions { MaxDegreeOfParallelism = 4 }, s => dirs[s.Key] = Play(s.Key, s.Value));
        Shot A(string scene, string name = "a") => Shot.Load(Path.Combine(dirs[scene], name + ".png"));

        // Live counters change from one second to the next; the title above them stays.
        var pulse = A("DemoPulse").RowsDifferingFrom(A("DemoPulse", "b"));
        Assert.True(pulse.Count > 10 && pulse.Min > 60, $"the hub's counters did not move as expected (rows {string.Join(",", pulse.Take(5))}…)");

        // Timers run; paused, only the repeating timer task's line still changes.
        Assert.NotEmpty(A("DemoTimers").RowsDifferingFrom(A("DemoTimers", "b")));
        var paused = A("DemoTimers", "c").RowsDifferingFrom(A("DemoTimers", "d"));
        Assert.NotEmpty(paused);
        Assert.True(paused.Min >= 140 && paused.Max <= 175, $"while paused, rows {paused.Min}–{paused.Max} changed (only the NTask line, 140–175, should)");

        // The log file's tail is shown: lines of text under the file's name (two for each entry written).
        var tailRows = A("DemoLog").Where(Light).Where(p => p.Y > 250).Select(p => p.Y).ToHashSet();
        int lines = tailRows.Count(y => !tailRows.Contains(y - 1));
        Assert.True(lines >= 6, $"the log file's tail shows {lines} lines");

        // The worker's event was heard on the main thread: its line is written under the button.
        int heard = A("DemoEvents").Where(Light).Count(p => p.Y is > 160 and < 195);
        Assert.True(heard > 300, $"no event heard ({heard} text pixels)");

        // A burst of pooled copies is out.
        int chips = A("DemoPools").Near(PoolChip, 8).Count(p => p.Y > 600);
        Assert.True(chips > 24 * 28 * 28 / 2, $"the pooled copies are not shown ({chips} pixels)");

        // The picture loaded over frames is shown.
        int lantern = A("DemoResources").Near(Lantern, 20).Count;
        Assert.True(lantern > 4000, $"the loaded picture is not shown ({lantern} pixels)");

        // The download's bar is full.
        int bar = A("DemoWeb").Near(BarFill, 10).Count;
        Assert.True(bar > 450 * 14, $"the download did not finish ({bar} pixels of the bar)");

        // The test panel is open with its argument, and its own button closes it.
        Assert.True(A("DemoTestPanel").Near(PanelGreen, 8).Count > 50000, "the test panel is not open");
        Assert.True(A("DemoTestPanel", "b").Near(PanelGreen, 8).Count < 100, "the test panel did not close");

        foreach (var d in dirs.Values) Directory.Delete(d, true);
    }

    [WindowFact]
    public void AnUnknownSceneIsRefusedNamingIt()
    {
        var (code, output) = WindowRun.Run("--scene", "NoSuchScene", "--frames", "5");
        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'NoSuchScene'", output);
    }
}
