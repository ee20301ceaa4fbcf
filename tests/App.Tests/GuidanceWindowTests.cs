/*
 * Runs the real game in a window and judges it by its exit code, its output and the files it
 * leaves: PlayerData.json, prefs.json and screenshots. Two tests act through script steps alone;
 * the other three click fixed window points with xdotool while the script merely waits and quits,
 * so that wait must outlast the clicks. Each test works in its own temporary folder, deleted at
 * the end even when a check fails. Saves are read only after the game has exited.
 */
using Newtonsoft.Json.Linq;
using StbImageSharp;
using TestSupport;

namespace App.Tests;

/// <summary>A new player's first minute in the real window: played by a script with keys, and clicked by xdotool.</summary>
public class GuidanceWindowTests
{
    // Points of the default 540 × 960 window.
    private const string AgreeButton = "375 740";
    /// <summary>
    /// Like the other points, an "x y" pair pasted unchanged into an xdotool command and counted
    /// from the window's top left corner, so a layout change has to be followed here.
    /// </summary>
    private const string SkipGuideButton = "467 712";
    private const string BagButton = "155 885";
    private const string GoShopButton = "270 628";
    private const string FirstBuyButton = "430 265";
    private const string RefuseButton = "163 738";
    private const string QuestionNo = "173 525";
    private const string QuestionYes = "367 525";
    private const string FirstTick = "450 271";
    private const string MoreButton = "389 303";
    private const string LessButton = "280 303";
    private const string BagOffer = "400 838";
    private const string Anywhere = "270 500";
    private const string MusicButton = "65 115";
    /// <summary>
    /// A point on the volume slider about a quarter of the way along; the saved volume is expected
    /// between 0.2 and 0.3.
    /// </summary>
    private const string MusicVolumeQuarter = "244 375";
    private const string SoundOk = "270 650";

    [WindowFact]
    public void AScriptPlaysTheGuidanceFromANewDataFolderToItsEndWithAScreenshotOfEveryStep()
    {
        string dir = TempDir();
        try
        {
            string data = Path.Combine(dir, "data");
            string Shot(int n) => Path.Combine(dir, $"step{n}.png");
            // The two Enters take the place of the agree click and Return in the mouse tests. A
            // number after a widget's name picks one of several shown under that name, and the
            // waits let a screen settle before it is used or captured.
            string script = Script(dir,
                "key Enter", "key Enter", "wait 0.5", $"screenshot {Shot(1)}",
                "click Btn_Gongpin", "wait 0.5", $"screenshot {Shot(2)}",
                "click buyBtn 1", "wait 0.3", "click Btn_Close", "wait 0.3", $"screenshot {Shot(3)}",
                "click Btn_MoBai", "wait 0.3", "click select_Toggle 1", "wait 0.3", $"screenshot {Shot(4)}",
                "key Enter", "wait 1", $"screenshot {Shot(5)}",
                "key Space", "wait 0.5", $"screenshot {Shot(6)}",
                "click Btn_FaQi", "wait 0.5", "click panBtn 1", "wait 0.3", $"screenshot {Shot(7)}",
                "key Escape", "wait 0.3", $"screenshot {Shot(8)}",
                "click Btn_QianZhuang", "wait 0.5", $"screenshot {Shot(9)}",
                "quit");

            var (code, output) = WindowRun.Run("--data-dir", data, "--script", script);

            Assert.True(code == 0, output);
            // A blank or single-coloured picture would give only a few sampled colours.
            for (int n = 1; n <= 9; n++) Assert.True(Colours(Shot(n)) > 20, $"step {n}'s screenshot looks blank");
            Assert.True((bool)JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))["guideDone"], output);
            var saved = JObject.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")));
            // 清香 bought for 10 and offered (2 + 0..9), one instrument rubbed (+10).
            Assert.Equal("78", (string)saved["tongban"]);
            Assert.Empty((JArray)saved["bagItems"]);
            // Starts from 100: 100 + 2 + 0 + 10 = 112 at least and 100 + 2 + 9 + 10 = 121 at most,
            // the 0 to 9 being random.
            Assert.InRange(int.Parse((string)saved["caifuzhi"]), 112, 121);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void AKeyOrAWidgetNumberThatIsNotThereStopsTheScriptNamingTheLine()
    {
        string dir = TempDir();
        try
        {
            var (code, output) = WindowRun.Run("--data-dir", Path.Combine(dir, "data"), "--script", Script(dir, "key Home"));
            // The exit code tells the two failures apart: 2 for a key name that does not exist, 3
            // below for a widget that is not on the screen when its step runs.
            Assert.Equal(2, code);
            Assert.Contains("line 1: unknown key 'Home'", output);

            (code, output) = WindowRun.Run("--data-dir", Path.Combine(dir, "data"), "--script", Script(dir, "wait 0.5", "click Btn_OK 2"));
            Assert.Equal(3, code);
            // The bracket is left open on purpose, so whatever the message adds after the count is
            // not compared.
            Assert.Contains("line 2: there is no shown widget number 2 named 'Btn_OK' (1 shown", output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact(WindowNeeds.Xdotool)]
    public void TheMouseSkipsTheGuidanceAndGoesFromTheEmptyBagToTheShop()
    {
        string dir = TempDir();
        try
        {
            string data = Path.Combine(dir, "data");
            // One chained xdotool command, whose sleeps give each screen time to open. $W is not
            // C# interpolation and reaches the runner as written, to stand for the window.
            string actions = $"xdotool mousemove --window $W {AgreeButton} click 1 sleep 0.5 key --window $W Return sleep 0.8 "
                + $"mousemove --window $W {SkipGuideButton} click 1 sleep 0.5 mousemove --window $W {BagButton} click 1 sleep 0.6 "
                + $"mousemove --window $W {GoShopButton} click 1 sleep 0.8 mousemove --window $W {FirstBuyButton} click 1";
            // The sleeps in the actions add up to 3.2 seconds, so a wait of 9 leaves room for
            // start-up before the script quits.
            var (code, output) = WindowRun.RunWithActions(null, actions, "--data-dir", data, "--script", Script(dir, "wait 9", "quit"));

            Assert.True(code == 0, output);
            Assert.True((bool)JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))["guideDone"], "the skip was not clicked\n" + output);
            var saved = JObject.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")));
            // 88 less the 10 paid for the first item, which proves that the last click reached the
            // shop's buy button.
            Assert.Equal("78", (string)saved["tongban"]);
            Assert.Equal("gp_01", (string)saved["bagItems"][0]["gongpinId"]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact(WindowNeeds.Xdotool)]
    public void TheMouseRaisesAQuantityOffersItSkipsTheWorshipAndSetsAVolume()
    {
        string dir = TempDir();
        try
        {
            string data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // Written before the start, so the game opens with a returning player. With
            // isShowPrivate false the terms are not asked, which is why a single Return is enough
            // to enter. The numbers in quotes are stored as text, while the bag's count is a plain
            // number.
            File.WriteAllText(Path.Combine(data, "PlayerData.json"),
                "{\"version\":\"1.0.0\",\"tongban\":\"88\",\"caifuzhi\":\"100\",\"lastLogin\":\"" + now + "\",\"isOpenEffectMusic\":true,"
                + "\"isOpenBgMusic\":true,\"isShowPrivate\":false,\"bagItems\":[{\"gongpinId\":\"gp_01\",\"count\":5}],\"faQiItems\":[]}");
            // Each fragment ends in a space so that they can be joined; the 0.4 seconds let the
            // game handle one click before the next.
            string Click(string at) => $"mousemove --window $W {at} click 1 sleep 0.4 ";
            // The quantity goes 1, 2, 3 and back to 2, so both buttons are proved by the two items
            // offered. The click anywhere skips the worship, which has to be gone before the music
            // button can be reached. All sleeps together take 5.2 of the script's 9 seconds.
            string actions = "xdotool key --window $W Return sleep 0.6 " + Click(BagButton) + Click(FirstTick)
                + Click(MoreButton) + Click(MoreButton) + Click(LessButton) + Click(BagOffer) + "sleep 0.6 " + Click(Anywhere)
                + Click(MusicButton) + Click(MusicVolumeQuarter) + Click(SoundOk);
            var (code, output) = WindowRun.RunWithActions(null, actions, "--data-dir", data, "--script", Script(dir, "wait 9", "quit"));

            Assert.True(code == 0, output);
            var saved = JObject.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")));
            // Two of the five offered (+2 each, and 0 to 9).
            Assert.Equal(3, (int)saved["bagItems"][0]["count"]);
            // 100 + 2 × 2 = 104, plus the random 0 to 9, gives at most 113.
            Assert.InRange(int.Parse((string)saved["caifuzhi"]), 104, 113);
            var prefs = JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            // A range, because a click on a slider lands only to the nearest pixel.
            Assert.InRange((float)prefs["musicVolume"], 0.2f, 0.3f);
            // The effects volume was not touched, so it must keep its full value.
            Assert.Equal(1f, (float)prefs["effectsVolume"]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact(WindowNeeds.Xdotool)]
    public void RefusingTheTermsByMouseAsksOnceMoreAndOnlyTheYesQuits()
    {
        string dir = TempDir();
        try
        {
            // No: the question goes and 同意 can be pressed again.
            string data = Path.Combine(dir, "kept");
            // The last click matters: agreeing works only if answering no has closed the question
            // and left the terms open.
            string actions = $"xdotool mousemove --window $W {RefuseButton} click 1 sleep 0.5 mousemove --window $W {QuestionNo} click 1 sleep 0.5 "
                + $"mousemove --window $W {AgreeButton} click 1";
            var (code, output) = WindowRun.RunWithActions(null, actions, "--data-dir", data, "--script", Script(dir, "wait 5", "quit"));
            Assert.True(code == 0, output);
            // False here means the terms were accepted and need not be shown again.
            Assert.False((bool)JObject.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")))["isShowPrivate"], output);

            // Yes: the game ends at once, long before its script would end it, and leaves no save file.
            data = Path.Combine(dir, "refused");
            actions = $"xdotool mousemove --window $W {RefuseButton} click 1 sleep 0.5 mousemove --window $W {QuestionYes} click 1";
            var watch = System.Diagnostics.Stopwatch.StartNew();
            (code, output) = WindowRun.RunWithActions(null, actions, "--data-dir", data, "--script", Script(dir, "wait 30", "quit"));
            Assert.True(code == 0, output);
            // The script itself would quit with code 0 after 30 seconds, so the exit code cannot
            // show that the yes ended the game. A limit of 25 seconds can.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(25), $"the game ran on for {watch.Elapsed}\n{output}");
            Assert.False(File.Exists(Path.Combine(data, "PlayerData.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Counts distinct colours in every 97th pixel, about 5,300 samples of a 540 × 960 picture. The
    /// step is a multiple of 3, so each sample starts at a red byte, and the three bytes are packed
    /// into one int for the set.
    /// </summary>
    private static int Colours(string png)
    {
        Assert.True(File.Exists(png), png + " was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 97)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return colours.Count;
    }

    /// <summary>
    /// The random part keeps runs apart, and the caller deletes the folder.
    /// </summary>
    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "shrine-guide-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Writes one step per line, so a line number in an error message is the step's position
    /// counted from 1. A fresh file name lets a test write several scripts into the same folder.
    /// </summary>
    private static string Script(string dir, params string[] steps)
    {
        string file = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(file, steps);
        return file;
    }
}
