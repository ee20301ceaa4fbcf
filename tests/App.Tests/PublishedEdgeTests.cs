/*
 * Runs the published game as a separate process under conditions it cannot fully use, and judges
 * it from outside: by exit code, output, screenshot and the save it leaves. The theory passes a
 * case name to Prepare, which sets up the files and returns the command line with the expected
 * results; the theory then runs it and checks them. Two further tests stand apart because they
 * must change the surroundings themselves, one by mounting a folder read-only and one by stopping
 * the display in mid-run. Everything is made under the fixture's Root, and game content is altered
 * only in copies, since the fixture's published folder is shared.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;
using NFramework;
using TestSupport;
using Xunit.Abstractions;

namespace App.Tests;

/// <summary>
/// The shipped program at its edges: data folders, settings, scripts and content that cannot be used, values
/// in a save that mean nothing, write failures and a display that goes away. Each case is run on the
/// published game and reported with its exit code and the first line it printed.
/// </summary>
[Collection(PublishedGameCollection.Name)]
public class PublishedEdgeTests(PublishedGame published, ITestOutputHelper output)
{
    /// <summary>
    /// Relative to a copy's folder. It keeps its trailing slash because callers append the rest of
    /// the path by plain concatenation.
    /// </summary>
    private const string Res = "content/Resources/";

    /// <summary>A start that fails says so in its first line that is not an [info] entry.</summary>
    private sealed record Case(string[] Args, int ExitCode, string FirstSays, bool ErrorScreen, string Program = null, Action<string> Then = null);

    /// <summary>
    /// Each name must match a label in Prepare's switch exactly, or the case ends in an
    /// ArgumentException. Only names are listed here, so no file is made until a case runs.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "the data folder is /dev/null", "the data folder is a regular file", "the data folder is under a file", "the data folder is a dangling link",
        "no window library beside the program", "no display", "settings from /dev/zero", "settings from a named pipe", "a script from a named pipe",
        "a failed start under a script", "no save-failure panel", "a picture of 60000×60000", "an advertisement load of 1e308 seconds",
        "rubs left of -100", "a last start of -99999999999999", "a data folder chmod 555", "a screenshot step to a path that cannot be written",
        "an enciphered save missing from its list", "an instrument without PanAdd",
    };

    [WindowTheory(WindowNeeds.Compiler)]
    [MemberData(nameof(Cases))]
    public void EachEdgeEndsWithItsCodeAndNamesItsReason(string name)
    {
        string dir = Path.Combine(published.Root, "edge-" + Guid.NewGuid().ToString("N"));
        // Left uncreated on purpose: depending on the case, Prepare makes this path a file, a link
        // or a folder, or leaves it absent for the game.
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dir);
        var c = Prepare(name, dir, data);
        string shot = Path.Combine(dir, "shot.png");

        // Both streams into one, so that the first line is the first written.
        var (code, said) = WindowRun.RunProgram("bash", ["-c", "\"$@\" 2>&1", "bash", c.Program ?? published.Program, .. c.Args, "--frames", "40", "--screenshot", shot]);

        var lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string first = lines.FirstOrDefault() ?? "";
        // Falls back to an empty string when only skipped lines were printed, which is what a case
        // expecting no warning compares with. The exit code line is skipped so that it does not
        // count as a warning.
        string firstNotInfo = lines.FirstOrDefault(l => !l.StartsWith("[info]", StringComparison.Ordinal) && !l.StartsWith("[program exit code", StringComparison.Ordinal)) ?? "";
        output.WriteLine($"| {name} | {code} | {first.Trim()} |");
        Assert.True(code == c.ExitCode, $"{name}: exit code {code}, not {c.ExitCode}\n{said}");
        // A null FirstSays does not switch the check off: it demands that nothing but skipped
        // lines was printed.
        if (c.FirstSays != null) Assert.True(firstNotInfo.Contains(c.FirstSays, StringComparison.Ordinal), $"{name}: the first line that is not [info] does not say \"{c.FirstSays}\"\n{said}");
        else Assert.True(firstNotInfo == "", $"{name}: no warning or error was expected\n{said}");
        Assert.DoesNotContain("Unhandled exception", said);
        // A line break, three spaces and "at" is how .NET begins a stack frame, so this catches a
        // trace printed even without the "Unhandled exception" heading.
        Assert.DoesNotContain("\n   at ", said);
        // A missing screenshot fails here too, because ShowsTheErrorScreen returns false for it.
        // When ErrorScreen is false the picture is not looked at, so nothing is claimed about it.
        if (c.ErrorScreen) Assert.True(Shot.ShowsTheErrorScreen(shot), $"{name}: the window does not show the error\n{said}");
        // Runs after the game has ended, so it can read the save as the game left it.
        c.Then?.Invoke(said);
    }

    /// <summary>A read-only mount, which only root can make here: chmod alone does not stop root.</summary>
    [ReadOnlyMountFact]
    public void AReadOnlyDataFolderIsNamedReadOnlyTheGameRunsAndItsFailedSaveSaysWhy()
    {
        string source = Path.Combine(published.Root, "ro-source-" + Guid.NewGuid().ToString("N"));
        string mount = Path.Combine(published.Root, "ro-" + Guid.NewGuid().ToString("N"));
        // The record has to be written through the source folder before the remount, after which
        // the mounted path refuses writes.
        Save(source, Record());
        Directory.CreateDirectory(mount);
        Mount("--bind", source, mount);
        try
        {
            // The bind is made first and then turned read-only as a mount of its own, which leaves
            // the source folder's file system writable. It stands inside the try so that a failed
            // remount still undoes the bind.
            Mount("-o", "remount,bind,ro", mount);

            var (code, said) = WindowRun.RunProgram("bash", ["-c", "\"$@\" 2>&1", "bash", published.Program, "--data-dir", mount, "--frames", "40"]);

            string first = said.Split('\n')[0];
            output.WriteLine($"| a read-only mount | {code} | {first.Trim()} |");
            // Stricter than the theory: the reason must be in the very first line, with no [info]
            // entry before it.
            Assert.True(first.Contains($"{mount}: the data folder is read-only (Read-only file system"), said);
            // The text means "already running": a folder that refuses writes must not be taken for
            // one held by another running game.
            Assert.DoesNotContain("已经在运行", said);
            Assert.Contains("存档失败: ", said);
            // The start changed the record (the time of this start), which could not be kept.
            Assert.True(code == 6, $"exit code {code}\n{said}");
            Assert.DoesNotContain("\n   at ", said);
        }
        finally
        {
            // The fixture deletes Root recursively when the collection ends, and a mount left
            // inside it would make that fail.
            Mount("-u", mount);
        }
    }

    /// <summary>
    /// A leading "-u" selects umount and is dropped from its arguments: Mount("-u", m) runs "umount
    /// m", while other calls go to mount unchanged.
    /// </summary>
    private static void Mount(params string[] args)
    {
        bool unmount = args[0] == "-u";
        using var p = Process.Start(unmount ? "umount" : "mount", unmount ? args[1..] : args)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"mount {string.Join(" ", args)} failed");
    }

    [WindowFact(WindowNeeds.Compiler)]
    public void LosingTheDisplaySavesThePurchaseBeforeTheEnd()
    {
        string data = Path.Combine(published.Root, "display-" + Guid.NewGuid().ToString("N"));
        Save(data, Record(coins: 100_000));
        // The script lies in a sibling folder, so the data folder holds just the save at the
        // start. The long wait after the purchase keeps the game busy while the test takes the
        // display away.
        string script = Script(Directory.CreateDirectory(data + "-script").FullName, "click Btn_Login", "click Btn_Gongpin", "click buyBtn", "wait 120");
        // The test owns this display, so stopping it disturbs no other window test.
        var display = VirtualDisplay.Start();
        var psi = new ProcessStartInfo(published.Program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", data, "--script", script }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        using var game = Process.Start(psi)!;
        // The two output handlers run on other threads while the test searches the lines, so the
        // collection must allow adding during enumeration. A null Data marks the end of a stream
        // and is not a line.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // Polls for the line taken as proof of the purchase, and stops early if the game
            // exits. The assertion after the loop tells success from a timeout or an early end.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!lines.Any(l => l.Contains("propList.Count:")) && DateTime.UtcNow < until && !game.HasExited) Thread.Sleep(50);
            Assert.True(lines.Any(l => l.Contains("propList.Count:")), "the purchase was not made:\n" + string.Join("\n", lines));
        }
        finally
        {
            // This is both the event under test and the clean-up: it also runs when the purchase
            // was not seen.
            display.Dispose();
        }

        Assert.True(game.WaitForExit(30_000), "the game did not end when its display went away");
        // The wait with a timeout can return before the asynchronous output has been delivered;
        // the wait without one also drains both streams, so the lines are complete below.
        game.WaitForExit();
        string said = string.Join("\n", lines);
        output.WriteLine($"| the display goes away | {game.ExitCode} | {lines.FirstOrDefault(l => !l.StartsWith("[info]"))} |");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{said}");
        Assert.Contains("The connection to the display is gone.", said);
        var saved = JObject.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")));
        // The amount is stored as a string, hence the parse. The record began with 100000 and an
        // empty bag, so a smaller sum together with one item shows that both halves of the
        // purchase were saved.
        Assert.True(long.Parse((string)saved["tongban"]!) < 100_000, said);
        Assert.Equal(1, (int)saved["bagItems"]![0]!["count"]!);
    }

    /// <summary>
    /// Must be called after dir exists, since most cases write into it. The expected exit codes
    /// form three groups: 4 when the start fails, 3 when a script step fails, and 0 when the game
    /// warns or stays quiet and carries on.
    /// </summary>
    private Case Prepare(string name, string dir, string data)
    {
        string[] Data(params string[] more) => ["--data-dir", data, .. more];
        switch (name)
        {
            case "the data folder is /dev/null":
                return new(["--data-dir", "/dev/null"], 4, "启动失败: the data folder '/dev/null' cannot be used: it is a file, not a folder", true);
            case "the data folder is a regular file":
                File.WriteAllText(data, "");
                return new(Data(), 4, "cannot be used: it is a file, not a folder", true);
            case "the data folder is under a file":
                File.WriteAllText(data, "");
                // The message must name the file that blocks the path, not the inner folder that
                // was asked for.
                return new(["--data-dir", Path.Combine(data, "inner")], 4, $"'{data}' in its path is a file, not a folder", true);
            case "the data folder is a dangling link":
                File.CreateSymbolicLink(data, Path.Combine(dir, "gone"));
                return new(Data(), 4, "cannot be used: it is a link to", true);
            case "no window library beside the program":
                // Deleting from a copy removes only that copy's hard link, so the published
                // library stays in place for other tests.
                string bare = published.Copy(Guid.NewGuid().ToString("N"), copy => File.Delete(Path.Combine(copy, "libraylib.so")));
                return new(Data(), 4, "启动失败: the window library cannot be loaded", false, Path.Combine(bare, "ShrineApp"));
            case "no display":
                // env removes DISPLAY for the game alone; the test process keeps its own.
                return new(["-u", "DISPLAY", published.Program, .. Data()], 4, "启动失败: there is no display to open a window on", false, "/usr/bin/env");
            case "settings from /dev/zero":
                // This device never reaches an end, so the game has to refuse it by its kind and
                // not by reading it through.
                return new(Data("--settings", "/dev/zero"), 4, "启动失败: settings file '/dev/zero' is not a regular file (a character device)", true);
            case "settings from a named pipe":
                return new(Data("--settings", Fifo(dir)), 4, "is not a regular file (a named pipe)", true);
            case "a script from a named pipe":
                return new(Data("--script", Fifo(dir)), 4, "启动失败: script", true);
            case "a failed start under a script":
                return new(Data("--script", Script(dir, "click Btn_Login")), 4, "no Template resource at 'UIPanel/SaveFailPanel'", true, NoSaveFailPanel());
            case "no save-failure panel":
                return new(Data(), 4, "no Template resource at 'UIPanel/SaveFailPanel'", true, NoSaveFailPanel());
            case "a picture of 60000×60000":
                string huge = published.Copy(Guid.NewGuid().ToString("N"), copy => Replace(Path.Combine(copy, Res + "UI/god.png"), HugePngHeader()));
                return new(Data(), 4, "60000×60000 pixels, larger than the largest texture the window holds", true, Path.Combine(huge, "ShrineApp"));
            case "an advertisement load of 1e308 seconds":
                // 1e308 is still a finite double (the largest is about 1.8e308), so it parses as a
                // number and only the range check can reject it.
                return new(Data("--settings", Settings(dir, s => s["ads"]!["loadSeconds"] = 1e308)), 4, "key 'ads.loadSeconds' must be a number of seconds from 0 to 86400", true);
            case "rubs left of -100":
                Save(data, Record(rubs: -100));
                // The warning alone is not enough: the record saved afterwards must hold 0 in
                // place of -100.
                return new(Data(), 0, "leftPanCount -100 of instrument fq_01 is below 0; it counts as 0", false,
                    Then: _ => Assert.Equal(0, (int)JObject.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")))["faQiItems"]![0]!["leftPanCount"]!));
            case "a last start of -99999999999999":
                // Read as milliseconds, this is roughly 3,170 years before 1970, earlier than
                // DateTime can represent. The text that must be absent means "days not logged in".
                Save(data, Record(lastLogin: "-99999999999999"));
                return new(Data(), 0, "lastLogin '-99999999999999' is before 1970; no absence is charged", false,
                    Then: said => Assert.DoesNotContain("天未登录", said));
            case "a data folder chmod 555":
                Directory.CreateDirectory(data);
                // These flags are mode 555: everyone may read and enter the folder, and nobody may
                // write.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                // Root ignores file modes unless it drops the right to.
                string program = Environment.UserName == "root" ? "/usr/bin/setpriv" : published.Program;
                // Taking both capabilities out of the bounding set means the program started next
                // cannot regain them, so root is held to the mode bits. The "--" ends setpriv's
                // own options.
                string[] args = Environment.UserName == "root" ? ["--bounding-set", "-dac_override,-dac_read_search", "--", published.Program, .. Data()] : Data();
                return new(args, 0, "the data folder is read-only", false, program,
                    said => Assert.Single(said.Split('\n'), l => l.StartsWith("LogerWriter: the log is not written", StringComparison.Ordinal)));
            case "a screenshot step to a path that cannot be written":
                return new(Data("--script", Script(dir, "wait 0.3", "screenshot /proc/no-such/shot.png", "wait 30")), 3, "line 2: the screenshot '/proc/no-such/shot.png' cannot be written", false);
            case "an enciphered save missing from its list":
                Save(data, Tools.EncryptString(Record(coins: 424242)));
                // The entry has the length of a SHA-256 in hex but is made up, so the save does
                // not match it. The game is expected to warn, keep the 424242 coins and write the
                // record enciphered again.
                File.WriteAllText(Path.Combine(data, "PlayerData.json.sha256"), new string('a', 64) + "\n");
                return new(Data("--settings", Settings(dir, s => s["playerData"]!["isEncrypt"] = true)), 0, "is not in the integrity list", false,
                    Then: _ => Assert.Contains("\"tongban\":\"424242\"", Tools.DecryptString(File.ReadAllText(Path.Combine(data, "PlayerData.json")))));
            case "an instrument without PanAdd":
                string noPanAdd = published.Copy(Guid.NewGuid().ToString("N"), copy =>
                {
                    string table = Path.Combine(copy, Res + "Configs/FaQi.json");
                    var rows = JArray.Parse(File.ReadAllText(table));
                    // Removed from every row. Exit code 0 and a null FirstSays mean that the
                    // missing key must cause neither a failure nor a warning.
                    foreach (JObject row in rows) row.Remove("PanAdd");
                    Replace(table, System.Text.Encoding.UTF8.GetBytes(rows.ToString()));
                });
                return new(Data(), 0, null, false, Path.Combine(noPanAdd, "ShrineApp"));
            default:
                throw new ArgumentException("no such case: " + name);
        }
    }

    /// <summary>
    /// Returns the path of the program inside a fresh copy, ready to be a Case's Program, and not
    /// the copy's folder.
    /// </summary>
    private string NoSaveFailPanel() =>
        Path.Combine(published.Copy(Guid.NewGuid().ToString("N"), copy => File.Delete(Path.Combine(copy, Res + "UIPanel/SaveFailPanel.tpl.json"))), "ShrineApp");

    /// <summary>A returning player's record, the privacy terms accepted.</summary>
    private static string Record(long coins = 1000, int rubs = 8, string lastLogin = null) =>
        $$"""{"version":"1.0.0","tongban":"{{coins}}","caifuzhi":"100","lastLogin":"{{lastLogin ?? Tools.GetTimeStampMilliseconds().ToString()}}","isOpenEffectMusic":false,"isOpenBgMusic":false,"isShowPrivate":false,"bagItems":[],"faQiItems":[{"faQiId":"fq_01","leftPanCount":{{rubs}}}]}""";

    /// <summary>
    /// Writes the text as given, so it serves for plain and enciphered records alike.
    /// </summary>
    private static void Save(string data, string text)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "PlayerData.json"), text);
    }

    /// <summary>
    /// Starts from the published settings so that the changed key is the only difference, and
    /// writes the result to dir, leaving the shared file as it was.
    /// </summary>
    private string Settings(string dir, Action<JObject> change)
    {
        var settings = JObject.Parse(File.ReadAllText(Path.Combine(published.Folder, "settings.json")));
        change(settings);
        string file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, settings.ToString());
        return file;
    }

    private static string Script(string dir, params string[] steps)
    {
        string file = Path.Combine(dir, "script.txt");
        File.WriteAllLines(file, steps);
        return file;
    }

    /// <summary>
    /// Nothing here opens the pipe for writing, so a game that simply opened it to read would
    /// block.
    /// </summary>
    private static string Fifo(string dir)
    {
        string fifo = Path.Combine(dir, "fifo");
        using (var mkfifo = Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        return fifo;
    }

    // The copy's file is a link to the published one: it is replaced, not written into.
    private static void Replace(string file, byte[] bytes)
    {
        // Without the delete, the write would go through the hard link and change the published
        // game for every later test.
        File.Delete(file);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// The CRC-32 that PNG uses: it starts from all ones, takes bits lowest first and is inverted
    /// at the end. For the four letters IEND it gives 0xAE426082.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte x in bytes)
        {
            crc ^= x;
            // The negation turns the low bit into a mask: 1 becomes 0xFFFFFFFF and applies the
            // polynomial, 0 stays 0 and leaves only the shift.
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }

    /// <summary>A whole PNG whose header claims 60000×60000 pixels.</summary>
    private static byte[] HugePngHeader()
    {
        static byte[] Chunk(string type, byte[] data)
        {
            var t = System.Text.Encoding.ASCII.GetBytes(type);
            // Twelve bytes surround the data: four each for length, type and checksum. The 13-byte
            // header thus makes a 25-byte chunk. The length field counts the data alone, while the
            // checksum covers type and data.
            var b = new byte[12 + data.Length];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b, data.Length);
            t.CopyTo(b, 4);
            data.CopyTo(b, 8);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8 + data.Length), Crc([.. t, .. data]));
            return b;
        }
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, 60000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 60000);
        // Eight bits per channel and colour type 6, which is RGBA: four bytes a pixel, or 14.4
        // billion bytes for the claimed size. The three header bytes after these stay zero.
        header[8] = 8;
        header[9] = 6;
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        return [.. signature, .. Chunk("IHDR", header), .. Chunk("IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]), .. Chunk("IEND", [])];
    }

}

/// <summary>A test that needs a read-only mount: skipped, saying why, where this process cannot make one.</summary>
internal sealed class ReadOnlyMountFactAttribute : FactAttribute
{
    /// <summary>
    /// Shared and lazy, so constructing the attribute repeatedly does not mount again.
    /// </summary>
    private static readonly Lazy<string> cannotMount = new(Probe);

    /// <summary>
    /// A null Skip lets the test run. The general window needs are asked first, so the mount is
    /// tried only where they are met.
    /// </summary>
    public ReadOnlyMountFactAttribute() => Skip = WindowRun.Missing(WindowNeeds.Compiler) ?? cannotMount.Value;

    // A bind mount tried once on an empty folder: root in a container without the right to mount cannot.
    private static string Probe()
    {
        if (Environment.UserName != "root") return "a read-only bind mount needs root (chmod cannot make a folder read-only to root, and a user cannot mount here)";
        string dir = Path.Combine(Path.GetTempPath(), "shrine-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The folder is bound onto itself, so the trial touches nothing else.
            using var mount = Process.Start(new ProcessStartInfo("mount", ["--bind", dir, dir]) { RedirectStandardError = true })!;
            // Read to the end before waiting, so that mount cannot stall on a full error pipe.
            string why = mount.StandardError.ReadToEnd();
            mount.WaitForExit();
            if (mount.ExitCode != 0) return "mount is not allowed here: " + why.Trim();
            // Must come before the finally block, because a folder that is still a mount point
            // cannot be deleted.
            using var umount = Process.Start("umount", dir)!;
            umount.WaitForExit();
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this when the program cannot be started, for example when it is
            // not installed; it becomes a reason to skip, not an error.
            return "mount (util-linux) cannot be run: " + e.Message;
        }
        finally
        {
            Directory.Delete(dir);
        }
    }
}
