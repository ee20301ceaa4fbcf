/*
 * Runs the real program on save files that are damaged, in the other form, missing or not regular
 * files, and judges it by its exit code, its console output and the files it leaves. Most tests
 * seed two generations through DataFolder, so that the backup holds 111 coins and the save 222,
 * and then spoil the save directly on disk. Run.Briefly plays a short session, which writes the
 * record back at its end. The coins found afterwards therefore tell which generation was read, and
 * AssertBackupRead and AssertUnchanged hold the checks for the two outcomes.
 */
using System.Diagnostics;
using NFramework;

namespace Save.Tests;

/// <summary>
/// What the real program does with a save that is not a whole record, or is in the other form, or is not a
/// file at all: damage is set aside and the backup of the session's start read, and start-up goes on.
/// </summary>
public class DamagedSaveTests(Screen screen) : IClassFixture<Screen>
{
    /// <summary>
    /// The two amounts must differ, since the coins are what tells the backup's record from the
    /// save's.
    /// </summary>
    private const long StartCoins = 111, CurrentCoins = 222;

    /// <summary>
    /// Built anew on each use with the current time as lastLogin, so two readings need not be the
    /// same text. Later behaves likewise, and comparisons leave that field out.
    /// </summary>
    private static string Plain => DataFolder.Record(StartCoins);

    private static string Later => DataFolder.Record(CurrentCoins, """[{"gongpinId":"gp_01","count":3}]""");

    /// <summary>
    /// Each case stays valid JSON, so only a check of the record's content can catch it: removing
    /// the bag entry's id, for example, leaves {"count":3}. The replacements depend on the exact
    /// text DataFolder.Record writes. If that changes, Replace finds nothing and the save stays
    /// whole.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "bag key", Later.Replace("\"bagItems\"", "\"bagItemz\"") },
        { "instruments key", Later.Replace("\"faQiItems\"", "\"faQiItemz\"") },
        { "bag entry without its id", Later.Replace("\"gongpinId\":\"gp_01\",", "") },
        { "instrument entry without its id", Later.Replace("\"faQiId\":\"fq_01\",", "") },
        { "bag entry without its count", Later.Replace(",\"count\":3", "") },
    };

    /// <summary>
    /// The damage is written over the save without going through the store, so the backup still
    /// holds the record of the session before. The first argument only labels failures.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedRecordIsSetAsideAndTheBackupOfTheSessionsStartIsRead(string what, string damaged)
    {
        using var folder = new DataFolder();
        folder.Generations(Plain, Later, encrypt: false);
        File.WriteAllText(folder.Save, damaged);

        AssertBackupRead(folder, Run.Briefly(screen.Display, folder), what);
    }

    /// <summary>
    /// A flip is caught by the record check (set aside, the backup read), or it changed nothing the game
    /// reads: it loads, named as missing from the integrity list, with the coins, fortune, bag and
    /// instruments the save held.
    /// </summary>
    [Fact]
    public void NoSingleBitFlipOfAnEncipheredSaveLoadsAChangedRecord()
    {
        // The fixed seed gives the same 30 draws on each run. They are drawn before the parallel
        // loop because Random must not be shared between threads.
        var random = new Random(17);
        var flips = Enumerable.Range(0, 30).Select(_ => (Byte: random.Next(), Bit: random.Next(8))).ToArray();
        // Failures are collected from several threads and reported together, since an exception
        // leaving the loop body would keep the remaining flips from being tried.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        using (var shared = new DataFolder())
        {
            // All runs read this one settings file, so its folder must outlive the loop.
            string settings = shared.Settings(("playerData.isEncrypt", true));
            Parallel.ForEach(flips, new ParallelOptions { MaxDegreeOfParallelism = 6 }, flip =>
            {
                using var folder = new DataFolder();
                folder.Generations(Plain, Later, encrypt: true);
                byte[] bytes = File.ReadAllBytes(folder.Save);
                // The draw can be any non-negative number, so the remainder brings it inside the
                // file: 1000 in a file of 300 bytes gives byte 100. Bit 3 then makes the mask 8,
                // which turns 0x41 into 0x49.
                int at = flip.Byte % bytes.Length;
                bytes[at] ^= (byte)(1 << flip.Bit);
                File.WriteAllBytes(folder.Save, bytes);
                try
                {
                    var run = Run.Briefly(screen.Display, folder, settings);
                    // The output tells which outcome the flip had: a save that loaded although the
                    // integrity list does not know it, or one that was refused.
                    if (run.Output.Contains("is not in the integrity list")) AssertUnchanged(folder, run, $"byte {at} bit {flip.Bit}");
                    else AssertBackupRead(folder, run, $"byte {at} bit {flip.Bit}");
                }
                catch (Exception e)
                {
                    failures.Add(e.Message);
                }
            });
        }
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
    }

    /// <summary>
    /// Compares the save written at the run's end with a fresh parse of Later, field by field, and
    /// requires that nothing was set aside.
    /// </summary>
    private static void AssertUnchanged(DataFolder folder, (int ExitCode, string Output) run, string what)
    {
        Assert.True(run.ExitCode == 0, $"{what}: exit {run.ExitCode}\n{run.Output}");
        Assert.Empty(folder.SetAside());
        var saved = folder.Read();
        var later = PlayerDataFile.Parse(Later, out _);
        Assert.True((saved.tongban, saved.caifuzhi) == (later.tongban, later.caifuzhi), $"{what}: {saved.tongban} coins, {saved.caifuzhi} fortune\n{run.Output}");
        Assert.Equal(later.bagItems.Select(b => (b.gongpinId, b.count)), saved.bagItems.Select(b => (b.gongpinId, b.count)));
        // The instruments the save held, before those the tables add on loading.
        Assert.Equal(later.faQiItems.Select(f => (f.faQiId, f.leftPanCount)), saved.faQiItems.Take(later.faQiItems.Count).Select(f => (f.faQiId, f.leftPanCount)));
    }

    /// <summary>
    /// Expects a folder seeded with Plain as the older generation. Exactly one file must have been
    /// set aside, and the new save must hold the backup's 111 coins, not the 222 of the spoiled
    /// one.
    /// </summary>
    private static void AssertBackupRead(DataFolder folder, (int ExitCode, string Output) run, string what)
    {
        Assert.True(run.ExitCode == 0, $"{what}: exit {run.ExitCode}\n{run.Output}");
        Assert.True(run.Output.Contains("player record taken from the backup"), $"{what}: the backup was not read\n{run.Output}");
        Assert.Single(folder.SetAside());
        // The run saved at its end what it read: the backup's record.
        Assert.Equal(StartCoins.ToString(), folder.Read().tongban);
    }

    /// <summary>
    /// Covers both directions. No backup is seeded, so the 222 coins and the bag count of 3 can
    /// only come from the save itself, and the run must write it back in the form the settings ask
    /// for.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ASaveInTheOtherFormIsReadAndWrittenBackInTheConfiguredForm(bool writtenEnciphered, bool configuredEnciphered)
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.Save, writtenEnciphered ? Tools.EncryptString(Later) : Later);

        var run = Run.Briefly(screen.Display, folder, folder.Settings(("playerData.isEncrypt", configuredEnciphered)));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("player record read from " + folder.Save, run.Output);
        Assert.Empty(folder.SetAside());
        string text = File.ReadAllText(folder.Save);
        Assert.Equal(configuredEnciphered ? SaveForm.Enciphered : SaveForm.Plain, PlayerDataFile.FormOf(text));
        var saved = folder.Read();
        Assert.Equal(CurrentCoins.ToString(), saved.tongban);
        Assert.Equal(3, Assert.Single(saved.bagItems).count);
    }

    /// <summary>
    /// A missing save is not treated as a damaged one: the backup is neither read nor changed, byte
    /// for byte.
    /// </summary>
    [Fact]
    public void WithNoSaveFileANewPlayerBeginsAndTheBackupBesideItIsLeftAlone()
    {
        using var folder = new DataFolder();
        folder.Generations(Plain, Later, encrypt: false);
        File.Delete(folder.Save);
        byte[] backup = File.ReadAllBytes(folder.Backup);

        var run = Run.Briefly(screen.Display, folder);

        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("player record", run.Output);
        Assert.Equal(backup, File.ReadAllBytes(folder.Backup));
        Assert.Empty(folder.SetAside());
        // The new player has not accepted the privacy terms yet, so nothing of theirs is written either.
        Assert.False(File.Exists(folder.Save));
    }

    /// <summary>
    /// Each name must have a case in the switch below. Without one the save would simply be
    /// missing, a new player would begin and the backup check would fail.
    /// </summary>
    public static TheoryData<string> NotFiles => new() { "named pipe", "link to /dev/zero", "50 MB file", "no permission", "dangling link" };

    /// <summary>
    /// A plain read would wait for a writer on the pipe and find no end in /dev/zero, so the
    /// program has to look at what the path is before reading it.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotFiles))]
    public void ASaveThatIsNotAReadableRegularFileIsSetAsideAtOnceAndTheBackupRead(string kind)
    {
        using var folder = new DataFolder();
        folder.Generations(Plain, Later, encrypt: false);
        File.Delete(folder.Save);
        switch (kind)
        {
            case "named pipe":
                // The tool must have finished before the game starts, or the pipe might not exist
                // yet.
                using (var mkfifo = Process.Start("mkfifo", folder.Save)) mkfifo.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(folder.Save, "/dev/zero");
                break;
            case "50 MB file":
                File.WriteAllText(folder.Save, new string('x', 50 * 1000 * 1000));
                break;
            case "no permission":
                File.WriteAllText(folder.Save, Later);
                File.SetUnixFileMode(folder.Save, UnixFileMode.None);
                break;
            case "dangling link":
                // The link itself exists but its target does not, which must count as a bad save
                // and not as a missing one.
                File.CreateSymbolicLink(folder.Save, Path.Combine(folder.Root, "gone"));
                break;
        }

        // File modes do not hold back the root user, so the case without permission needs a run
        // that obeys them.
        var run = Run.Briefly(screen.Display, folder, obeyFilePermissions: true);

        AssertBackupRead(folder, run, kind);
        // Only an excerpt of what the file held reaches the console.
        Assert.True(run.Output.Length < 20_000, $"{kind}: {run.Output.Length} characters of output");
    }
}
