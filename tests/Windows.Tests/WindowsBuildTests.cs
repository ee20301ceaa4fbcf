using System.Reflection.PortableExecutable;
using Newtonsoft.Json.Linq;
using StbImageSharp;
using TestSupport;

namespace Windows.Tests;

/// <summary>
/// The Windows build, made here and unpacked from the zip a player gets, played under Wine: it keeps its
/// data where Windows programs do, writes its console in UTF-8, reads every click however fast, saves when
/// the session ends, and lets one copy at a time use the data folder.
/// </summary>
public class WindowsBuildTests : IClassFixture<WindowsBuild>
{
    // The first instrument's "盘" button in the instruments panel of the default 540 × 960 window.
    private const string FirstRubButton = "430 263";
    // The main screen's "退出" button.
    private const string ExitButton = "475 115";
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(60);

    private readonly WindowsBuild build;

    public WindowsBuildTests(WindowsBuild build)
    {
        this.build = build;
        // Each test starts as a new player, in a window of the default size.
        if (Directory.Exists(build.Folder) && Directory.Exists(build.DataFolder)) Directory.Delete(build.DataFolder, true);
    }

    [WineFact]
    public void TheWindowsBuildPlaysUnderWineAndSavesInTheWindowsDataFolder()
    {
        ShipsAsAWindowsProgram();
        string dir = build.Scratch("play");
        string shot = Path.Combine(dir, "main.png");
        string play = Script(dir, "play.txt",
            "click Btn_OK", "wait 0.5", "click Btn_Login", "wait 0.5",
            "click Btn_QianZhuang", "wait 1.5", "click Btn_PlayAd", "wait 6.5", "click Btn_Close", "wait 0.3",
            "click Btn_Gongpin", "wait 0.5", "click buyBtn", "wait 0.3", "click Btn_Close", "wait 0.3",
            "click Btn_MoBai", "wait 0.5", "click Toggle_SelectAll", "wait 0.2", "click Btn_Ok", "wait 5.5",
            "screenshot " + WindowsBuild.WindowsPath(shot), "click Btn_Exit", "wait 3");

        var (code, output) = WineGame.Run(build, "true", "--script", WindowsBuild.WindowsPath(play));

        Assert.True(code == 0, output);
        var saved = Saved();
        FirstRoadSave.Check(saved, build.Folder, output);
        Assert.True(File.Exists(Path.Combine(build.DataFolder, "window.json")), "the window's state is kept in the data folder");

        // The console shows the game's Chinese messages, not "?" in their place.
        Assert.Contains("存档成功 C:/users/", output);
        // Every event is read in order: the game never fell back to sampling the input once a frame.
        Assert.DoesNotContain("once per frame", output);
        var logs = Directory.GetFiles(Path.Combine(build.DataFolder, "Log"), "*.txt");
        Assert.Single(logs);
        string log = File.ReadAllText(logs[0]);
        Assert.Contains("内容:", log);
        Assert.DoesNotContain("once per frame", log);

        // The main screen as drawn: the window's size, and a picture rather than one colour.
        Assert.True(File.Exists(shot), "no screenshot was written\n" + output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 3) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 1000, $"the screenshot holds {colours.Count} colours: the main screen was not drawn");
    }

    [WineFact]
    public void ClicksSentWithNoDelayUnderWineAreEachCounted()
    {
        string dir = build.Scratch("clicks");
        string script = Script(dir, "rub.txt", "click Btn_OK", "wait 0.5", "click Btn_Login", "wait 0.5", "click Btn_FaQi", "wait 7",
            "click Btn_Close", "wait 0.3", "click Btn_Exit", "wait 3");

        // Three presses and releases with no time between them: all six events reach one poll of the window.
        var (code, output) = WineGame.Run(build, $"sleep 2.5; xdotool mousemove --window $W {FirstRubButton} sleep 0.3 click --repeat 3 --delay 0 1",
            "--script", WindowsBuild.WindowsPath(script));

        Assert.True(code == 0, output);
        var saved = Saved();
        var first = ((JArray)saved["faQiItems"]).First();
        var rows = JArray.Parse(File.ReadAllText(Path.Combine(build.Folder, "content/Resources/Configs/FaQi.json")));
        Assert.True(int.Parse((string)rows[0]["DayLimit"]) - 3 == (int)first["leftPanCount"], $"three rubs of {first}\n{output}");
        Assert.True("130" == (string)saved["caifuzhi"], $"three rubs of 10 fortune each on 100: {saved["caifuzhi"]}\n{output}");
    }

    [WineFact]
    public void AKeyPressedUnderWineIsRead()
    {
        string dir = build.Scratch("keys");
        string script = Script(dir, "keys.txt", "wait 4", "quit");

        var (code, output) = WineGame.Run(build, "xdotool key --window $W F11", "--script", WindowsBuild.WindowsPath(script));

        Assert.True(code == 0, output);
        var kept = JObject.Parse(File.ReadAllText(Path.Combine(build.DataFolder, "window.json")));
        Assert.True((bool)kept["fullscreen"], "F11 did not switch to fullscreen: " + kept + "\n" + output);
    }

    [WineFact]
    public void EndingTheWindowsSessionSavesBeforeTheGameIsEnded()
    {
        string dir = build.Scratch("session");
        // The rub changes the record in memory only; no save point follows it in the script.
        string script = Script(dir, "end.txt", "click Btn_OK", "wait 0.5", "click Btn_Login", "wait 0.5", "click Btn_FaQi", "wait 0.5",
            "click panBtn", "wait 40", "quit");
        string endSession = $"sleep 3; WINEDEBUG=-all wine wineboot --end-session";

        var (_, output) = WineGame.Run(build, endSession, "--script", WindowsBuild.WindowsPath(script));

        Assert.Contains(": saving and quitting", output);
        Assert.True("110" == (string)Saved()["caifuzhi"], "the rub made before the session ended was not saved\n" + output);
    }

    [WineFact]
    public void ASaveHeldOpenByAnotherProgramIsReplacedOnceItIsLetGo()
    {
        string dir = build.Scratch("held");
        string script = Script(dir, "held.txt", "click Btn_OK", "wait 0.5", "click Btn_Login", "wait 0.5", "click Btn_FaQi", "wait 0.5",
            "click panBtn", "wait 0.3", "click Btn_Close", "wait 30", "quit");
        // Another Windows program appends to the save for about a second (a redirection held open while ping
        // runs); once the file is open, the exit button is pressed: Windows refuses to rename over it.
        string save = @"C:\users\" + Environment.UserName + @"\AppData\Local\ShrineOfWealth\PlayerData.json";
        string hold = $"sleep 2.5; WINEDEBUG=-all wine cmd /c 'ping -n 2 127.0.0.1 >> {save}' >/dev/null 2>&1 & h=$!; "
            + "for i in $(seq 200); do ls -l /proc/[0-9]*/fd/ 2>/dev/null | grep -q 'ShrineOfWealth/PlayerData.json$' && break; sleep 0.05; done; "
            + $"xdotool mousemove --window $W {ExitButton} click 1; wait $h";

        var (code, output) = WineGame.Run(build, hold, "--script", WindowsBuild.WindowsPath(script));

        Assert.True(code == 0, output);
        Assert.True(output.Contains("was in use by another program; replaced after"), "the save was not held up by the other program\n" + output);
        Assert.True("110" == (string)Saved()["caifuzhi"], "the save made while the file was held is not there\n" + output);
    }

    [WineFact]
    public void ASecondCopyOnTheSameDataFolderSaysTheGameIsAlreadyRunning()
    {
        string dir = build.Scratch("second");
        string holdOn = Script(dir, "first.txt", "wait 60", "quit");
        using var first = WineGame.Start(build, "--script", WindowsBuild.WindowsPath(holdOn));
        try
        {
            string lockFile = Path.Combine(build.DataFolder, "instance.lock");
            var until = DateTime.UtcNow + Soon;
            while (!File.Exists(lockFile) && DateTime.UtcNow < until) Thread.Sleep(200);
            // The lock is taken before the window opens; the first copy is well into its run by then.
            Thread.Sleep(3000);
            Assert.False(first.HasExited, "the first copy ended early");

            var (code, output) = WineGame.Run(build, "true", "--frames", "30");

            Assert.True(code == 5, $"exit code {code}\n{output}");
            Assert.Contains("财神庙已经在运行", output);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            WineGame.EndWine(build.Prefix);
        }
    }

    /// <summary>What the zip holds: a windowed program with the game's icon, compiled ahead, its content, no debugging files.</summary>
    private void ShipsAsAWindowsProgram()
    {
        Assert.True(new FileInfo(build.Zip).Length > 1_000_000, "the zip is too small to hold the game");
        var files = Directory.GetFiles(build.Folder, "*", SearchOption.AllDirectories);
        Assert.DoesNotContain(files, f => Path.GetExtension(f) is ".pdb" or ".dbg");
        Assert.True(File.Exists(Path.Combine(build.Folder, "settings.json")));
        Assert.True(File.Exists(Path.Combine(build.Folder, "coreclr.dll")), "self-contained: the runtime comes with the game");

        using (var exe = new PEReader(File.OpenRead(build.Exe)))
            Assert.Equal(Subsystem.WindowsGui, exe.PEHeaders.PEHeader!.Subsystem);
        // The icon's largest picture is stored in the program's resources as it is in the icon file.
        byte[] program = File.ReadAllBytes(build.Exe);
        byte[] icon = File.ReadAllBytes(Path.Combine(build.Repository, "content/Windows/app_icon.ico"));
        int last = BitConverter.ToUInt16(icon, 4) - 1;
        int size = BitConverter.ToInt32(icon, 6 + 16 * last + 8), offset = BitConverter.ToInt32(icon, 6 + 16 * last + 12);
        Assert.True(program.AsSpan().IndexOf(icon.AsSpan(offset, size)) >= 0, "the program does not carry the game's icon");
        using (var game = new PEReader(File.OpenRead(Path.Combine(build.Folder, "ShrineApp.dll"))))
            Assert.True(game.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, "ShrineApp.dll is not compiled ahead (ReadyToRun)");
    }

    private JObject Saved()
    {
        string save = Path.Combine(build.DataFolder, "PlayerData.json");
        Assert.True(File.Exists(save), "no save in the Windows data folder " + build.DataFolder);
        return JObject.Parse(File.ReadAllText(save));
    }

    private static string Script(string dir, string name, params string[] steps)
    {
        string file = Path.Combine(dir, name);
        File.WriteAllLines(file, steps);
        return file;
    }
}
