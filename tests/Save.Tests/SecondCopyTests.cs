using TestSupport;

namespace Save.Tests;

/// <summary>One copy of the real program per data folder.</summary>
public class SecondCopyTests(Screen screen) : IClassFixture<Screen>
{
    [Fact]
    public void ASecondCopySaysSoAndEndsWithFiveLeavingTheSaveAloneAndTheLockGoesWithAKilledFirst()
    {
        using var folder = new DataFolder();
        using var first = Run.BuyingOnce(screen.Display, folder);
        ulong window = Run.Window(screen.Display, first);
        X11Window.Focus(screen.Display, window);
        first.Expect(Run.Bought, Run.Start);
        // The first copy saves when it loses the focus (to the second's window, too): let it save now,
        // so that any later change to the files could only be the second's.
        X11Window.Unfocus(screen.Display);
        first.Expect("存档成功", Run.Start);
        var before = Snapshot(folder);

        var second = Run.Briefly(screen.Display, folder);

        Assert.Equal(5, second.ExitCode);
        Assert.Contains("已经在运行", second.Output);
        Assert.Contains(folder.Dir, second.Output);
        Assert.Equal(before, Snapshot(folder));

        first.Kill();
        var third = Run.Briefly(screen.Display, folder);
        Assert.Equal(0, third.ExitCode);
        Assert.DoesNotContain("已经在运行", third.Output);
    }

    private static string Snapshot(DataFolder folder) => string.Join("\n",
        Directory.GetFiles(folder.Dir, "PlayerData*").Order().Select(f => $"{Path.GetFileName(f)} {File.GetLastWriteTimeUtc(f):O} {Convert.ToHexString(File.ReadAllBytes(f))}"));
}
