namespace Save.Tests;

/// <summary>A save that cannot be written is shown to the player, who can retry; the exit waits for a save that worked.</summary>
public class WriteFaultTests(Screen screen) : IClassFixture<Screen>
{
    public static TheoryData<string> Faults => new() { "folder in the way of the temporary file", "folder in the way of the backup", "read-only data folder" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheFailureIsShownTheExitWaitsAndARetryAfterTheFaultIsGoneKeepsEverything(string fault)
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.Save, DataFolder.Record());
        (Action make, Action remove) = fault switch
        {
            "folder in the way of the temporary file" => (() => Directory.CreateDirectory(folder.Save + ".tmp"), () => Directory.Delete(folder.Save + ".tmp")),
            "folder in the way of the backup" => (() => Directory.CreateDirectory(folder.Backup), () => Directory.Delete(folder.Backup)),
            _ => ((Action)(() => File.SetUnixFileMode(folder.Dir, UnixFileMode.UserRead | UnixFileMode.UserExecute)),
                  (Action)(() => File.SetUnixFileMode(folder.Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute))),
        };
        make();
        // The exit button meets the fault; the test removes it while the dialog is up, and the player retries
        // every few seconds: a retry before the fault is gone fails again and leaves the dialog up.
        string[] retries = Enumerable.Repeat(new[] { "wait 3", "click Btn_Retry" }, 5).SelectMany(s => s).ToArray();
        string script = folder.Script([.. Run.Buy, "click Btn_Exit", .. retries, "wait 30"]);
        using var game = Run.Game(screen.Display, folder, script, obeyFilePermissions: true);

        game.Expect("存档失败: ", Run.Start);
        string failure = game.Lines.First(l => l.Contains("存档失败: "));
        Assert.Contains(folder.Dir, failure);
        Thread.Sleep(1000);
        Assert.False(game.HasExited, "the exit button quit although the save failed:\n" + game.Output);
        Assert.Equal(DataFolder.Coins.ToString(), folder.Read().tongban);
        remove();

        Assert.Equal(0, game.WaitForExit(Run.End));
        Run.AssertBoughtOnce(folder.Read());
    }

    [Fact]
    public void QuittingWithoutSavingIsThePlayersChoiceAndEndsWithItsOwnCode()
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.Save, DataFolder.Record());
        Directory.CreateDirectory(folder.Save + ".tmp");
        string script = folder.Script([.. Run.Buy, "click Btn_Exit", "wait 0.5", "click Btn_QuitUnsaved", "wait 30"]);
        using var game = Run.Game(screen.Display, folder, script);

        Assert.Equal(6, game.WaitForExit(Run.End));
        Assert.Contains("quitting without saving, as the player chose", game.Output);
        Assert.Equal(DataFolder.Coins.ToString(), folder.Read().tongban);
    }
}
