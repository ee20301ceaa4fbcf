using System.Globalization;
using Newtonsoft.Json.Linq;
using TestSupport;

namespace Save.Tests;

/// <summary>Runs of the real program with a data folder, and the steps the scripts share.</summary>
internal static class Run
{
    public static readonly TimeSpan Start = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan End = TimeSpan.FromSeconds(60);

    /// <summary>The price of offering <paramref name="id"/> in the shop's table.</summary>
    public static long Price(string id)
    {
        var table = JArray.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Configs", "GongPin.json")));
        return long.Parse((string)table.Single(row => (string)row["GongPinId"] == id)["Price"], CultureInfo.InvariantCulture);
    }

    /// <summary>Whether <paramref name="saved"/> holds the one purchase of <see cref="Buy"/> from a record of <see cref="DataFolder.Coins"/>.</summary>
    public static void AssertBoughtOnce(PlayerData saved)
    {
        var entry = Assert.Single(saved.bagItems);
        Assert.Equal(1, entry.count);
        Assert.Equal((DataFolder.Coins - Price(entry.gongpinId)).ToString(CultureInfo.InvariantCulture), saved.tongban);
    }

    /// <summary>The coins a rewarded video pays.</summary>
    public const long VideoReward = 10_000;

    /// <summary>The line the game writes when a purchase went into the bag.</summary>
    public const string Bought = "propList.Count:";

    /// <summary>The line the game writes when a video's reward was paid.</summary>
    public const string Rewarded = "QianZhuangPanel:add";

    /// <summary>Into the shrine (a returning player's record) and buy one offering.</summary>
    public static readonly string[] Buy = { "click Btn_Login", "click Btn_Gongpin", "click buyBtn", "click Btn_Close" };

    /// <summary>Into the shrine and watch one rewarded video at the bank, to its end (with <see cref="QuickAds"/>).</summary>
    public static readonly string[] Video = { "click Btn_Login", "click Btn_QianZhuang", "wait 0.5", "click Btn_PlayAd", "wait 1.5", "click Btn_Close" };

    /// <summary>Short advertisements, so a video fits a short run.</summary>
    public static string QuickAds(DataFolder folder) =>
        folder.Settings(("ads.loadSeconds", 0.1), ("ads.videoSeconds", 0.4));

    public static GameProcess Game(VirtualDisplay display, DataFolder folder, string script, string settings = null, bool obeyFilePermissions = false, params string[] more)
    {
        var args = new List<string> { "--data-dir", folder.Dir };
        if (script != null) args.AddRange(new[] { "--script", script });
        if (settings != null) args.AddRange(new[] { "--settings", settings });
        args.AddRange(more);
        return GameProcess.Start(display, args, obeyFilePermissions);
    }

    /// <summary>A returning player's record, and the game started on it to buy one offering and then idle.</summary>
    public static GameProcess BuyingOnce(VirtualDisplay display, DataFolder folder)
    {
        File.WriteAllText(folder.Save, DataFolder.Record());
        return Game(display, folder, folder.Script([.. Buy, "wait 120"]));
    }

    /// <summary>The game's window, once it is there; the test fails with the game's output when it does not appear.</summary>
    public static ulong Window(VirtualDisplay display, GameProcess game)
    {
        ulong window = X11Window.Find(display, game.Id, Start);
        Assert.True(window != 0, "the window did not appear:\n" + game.Output);
        return window;
    }

    /// <summary>A start that runs a few frames and quits: what the next start of the player finds and keeps.</summary>
    public static (int ExitCode, string Output) Briefly(VirtualDisplay display, DataFolder folder, string settings = null, bool obeyFilePermissions = false)
    {
        using var game = Game(display, folder, null, settings, obeyFilePermissions, "--frames", "20");
        int code = game.WaitForExit(End);
        return (code, game.Output);
    }

    public static string Seconds(double s) => s.ToString(CultureInfo.InvariantCulture);
}
