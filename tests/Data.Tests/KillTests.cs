using System.Diagnostics;
using TestSupport;
using Xunit.Abstractions;

namespace Data.Tests;

public class KillTests(ITestOutputHelper output)
{
    private const int Kills = 200;
    private const int Lanes = 4;

    [Fact]
    public void AProcessKilledWhileSavingAlwaysLeavesAWholeRecord()
    {
        string child = ChildProgram.Path("SaveChild");
        string root = Path.Combine(Path.GetTempPath(), "killtest-" + Guid.NewGuid().ToString("N"));
        var results = new (int Kills, int TornTemps, long Coins)[Lanes];
        try
        {
            Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
            {
                // Half the lanes encipher, so both kinds of text are cut at random places.
                bool enciphered = lane % 2 == 1;
                string folder = Path.Combine(root, "lane" + lane);
                Directory.CreateDirectory(folder);
                string save = Path.Combine(folder, "PlayerData.json");
                var random = new Random(1000 + lane);
                long previous = -1;
                int torn = 0;
                for (int k = 0; k < Kills / Lanes; k++)
                {
                    RunAndKill(child, folder, enciphered, random.Next(1, 31));
                    if (File.Exists(save + ".tmp")) torn++;
                    var record = PlayerDataFile.Read(save, out string fault);
                    Assert.True(record != null, $"lane {lane}, kill {k}: the save file {fault}");
                    long coins = long.Parse(record.tongban);
                    // Each run starts from what the last one left and only adds, so the record never goes back.
                    Assert.True(coins >= previous, $"lane {lane}, kill {k}: coins went from {previous} to {coins}");
                    previous = coins;
                    // The backup is the generation before; it must be whole too, and never ahead.
                    if (File.Exists(save + ".bak"))
                    {
                        var backup = PlayerDataFile.Read(save + ".bak", out fault);
                        Assert.True(backup != null, $"lane {lane}, kill {k}: the backup {fault}");
                        Assert.True(long.Parse(backup.tongban) <= coins, $"lane {lane}, kill {k}: the backup is ahead of the save");
                    }
                }
                results[lane] = (Kills / Lanes, torn, previous);
            });
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }

        int kills = results.Sum(r => r.Kills);
        output.WriteLine($"{kills} kills, {results.Sum(r => r.TornTemps)} of them inside a write (a temporary file left behind); final coins per lane: {string.Join(", ", results.Select(r => r.Coins))}");
        Assert.Equal(Kills, kills);
        // The loop must really have been saving when killed, or the test proves nothing: every run adds
        // coins, and most kills land inside a write, since writing is nearly all the loop does.
        Assert.All(results, r => Assert.True(r.Coins > 88 + r.Kills, $"only {r.Coins} coins after {r.Kills} runs"));
        Assert.True(results.Sum(r => r.TornTemps) > 0, "no kill landed inside a write");
    }

    private static void RunAndKill(string child, string folder, bool enciphered, int afterMs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            // The child ends by itself when this pipe closes, so a test run that dies leaves no child behind.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", child, folder, enciphered ? "enciphered" : "plain" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        try
        {
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result != "saving")
                Assert.Fail($"the child did not start saving: '{(line.IsCompleted ? line.Result : "(no line)")}'" + ErrorsIfEnded(process));
            Thread.Sleep(afterMs);
            if (process.HasExited) Assert.Fail("the child stopped by itself" + ErrorsIfEnded(process));
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
    }

    // Reading the error stream of a running child would wait for it to end.
    private static string ErrorsIfEnded(Process process) =>
        process.HasExited ? ": " + process.StandardError.ReadToEnd() : "";
}
