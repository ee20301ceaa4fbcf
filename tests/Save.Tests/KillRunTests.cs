using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Save.Tests;

/// <summary>
/// The real program killed at random moments of a session that buys, worships and watches videos: each next
/// start must show every change older than the last save point of the run it follows. It takes minutes, so
/// it runs only on request: SHRINE_KILL_RUNS=200 dotnet test tests/Save.Tests --filter KillRunTests.
/// </summary>
public partial class KillRunTests(Screen screen, ITestOutputHelper output) : IClassFixture<Screen>
{
    private const int Lanes = 5;
    private const double LongestSession = 16;

    // Two rounds of: buy twice, worship all (the god's pulse hides the buttons for 4.8 s), watch a video.
    private static readonly string[] Round =
    {
        "click Btn_Gongpin", "click buyBtn", "click buyBtn", "click Btn_Close",
        "click Btn_MoBai", "click Toggle_SelectAll", "click Btn_Ok", "wait 5.5",
        "click Btn_QianZhuang", "wait 0.3", "click Btn_PlayAd", "wait 1", "click Btn_Close",
    };

    [GeneratedRegex(@"\(sha256 ([0-9a-f]+)\)")]
    private static partial Regex Digest();

    [OptInFact("SHRINE_KILL_RUNS")]
    public void EveryStartAfterAKillShowsEveryChangeOlderThanTheLastSavePoint()
    {
        int kills = int.Parse(Environment.GetEnvironmentVariable("SHRINE_KILL_RUNS")!);
        var lanes = new LaneResult[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
            lanes[lane] = RunLane(lane, kills / Lanes + (lane < kills % Lanes ? 1 : 0)));

        int total = lanes.Sum(l => l.Kills), shown = lanes.Sum(l => l.Shown), unlogged = lanes.Sum(l => l.NewerThanLogged);
        output.WriteLine($"{total} kills: {shown} next starts showed every change older than the last save point " +
            $"({unlogged} of them a save finished just before the kill, its line not yet written); saves during the runs: {lanes.Sum(l => l.Saves)}");
        foreach (var fault in lanes.SelectMany(l => l.Faults)) output.WriteLine(fault);
        Assert.Equal(total, shown);
    }

    private sealed record LaneResult(int Kills, int Shown, int NewerThanLogged, int Saves, List<string> Faults);

    private LaneResult RunLane(int lane, int kills)
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.Save, DataFolder.Record(coins: 10_000_000));
        // A save point every second while changed, so that a random kill falls between save points often.
        string settings = folder.Settings(("playerData.autoSaveSeconds", 1.0), ("ads.loadSeconds", 0.1), ("ads.videoSeconds", 0.4));
        string script = folder.Script([.. new[] { "click Btn_Login" }, .. Round, .. Round, "wait 120"]);
        var random = new Random(4200 + lane);
        var faults = new List<string>();
        var older = new HashSet<string>();
        string expected = null;
        int shown = 0, unlogged = 0, saves = 0;
        for (int k = 0; k <= kills; k++)
        {
            bool last = k == kills;
            using var game = last ? Run.Game(screen.Display, folder, null, settings, false, "--frames", "20") : Run.Game(screen.Display, folder, script, settings);
            string read = game.WaitFor("player record read from " + folder.Save, Run.Start)
                ? Digest().Match(game.Lines.First(l => l.Contains("player record read from"))).Groups[1].Value
                : null;
            if (k > 0)
            {
                if (read == expected) shown++;
                else if (read != null && !older.Contains(read)) { shown++; unlogged++; }
                else faults.Add($"lane {lane}, start after kill {k}: read {read ?? "no save"}, the last save was {expected}\n{game.Output}");
            }
            if (read != null) expected = read;
            if (last)
            {
                game.WaitForExit(Run.End);
                break;
            }
            Thread.Sleep(TimeSpan.FromSeconds(0.3 + random.NextDouble() * LongestSession));
            game.Kill();
            foreach (var line in game.Lines.Where(l => l.Contains("存档成功 ")))
            {
                older.Add(expected);
                expected = Digest().Match(line).Groups[1].Value;
                saves++;
            }
            if (folder.SetAside().Length > 0) faults.Add($"lane {lane}, kill {k}: a file was set aside: {string.Join(", ", folder.SetAside())}");
        }
        return new LaneResult(kills, shown, unlogged, saves, faults);
    }
}
