using Newtonsoft.Json.Linq;
using StbImageSharp;
using TestSupport;

namespace App.Tests;

/// <summary>The real program in a virtual display, clicked, resized and switched to fullscreen by xdotool.</summary>
public class WindowInputTests
{
    // The privacy panel's "同意" button in the default 540 × 960 window.
    private const string AgreeButton = "375 740";

    [WindowFact(WindowNeeds.Xdotool)]
    public void AClickWhosePressAndReleaseArriveTogetherIsAClick()
    {
        string dir = ScratchFiles.TempDir("shrine-window-");
        try
        {
            string data = Path.Combine(dir, "data");
            string script = ScratchFiles.Script(dir, "wait 4", "quit");
            // Press and release sent with no delay between them: one poll of the window sees both.
            var (code, output) = WindowRun.RunWithActions(null, $"xdotool mousemove --window $W {AgreeButton} sleep 0.3 mousedown 1 mouseup 1",
                "--data-dir", data, "--script", script);

            Assert.True(code == 0, output);
            var saved = JObject.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")));
            Assert.False((bool)saved["isShowPrivate"], "the click on 同意 was lost\n" + output);
            // The App started the log writer: its folder under the data folder holds what was logged.
            var logs = Directory.GetFiles(Path.Combine(data, "Log"), "*.txt");
            Assert.Single(logs);
            Assert.Contains("内容:", File.ReadAllText(logs[0]));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact(WindowNeeds.Xdotool)]
    public void TheWindowOpensAgainWithTheSizeAndFullscreenItWasLeftWith()
    {
        string dir = ScratchFiles.TempDir("shrine-window-");
        try
        {
            string data = Path.Combine(dir, "data");
            string quitSoon = ScratchFiles.Script(dir, "wait 2.5", "quit");

            var (code, output) = WindowRun.RunWithActions(null, "xdotool windowsize $W 600 800", "--data-dir", data, "--script", quitSoon);
            Assert.True(code == 0, output);
            var kept = JObject.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
            Assert.Equal((600, 800, false), ((int)kept["width"], (int)kept["height"], (bool)kept["fullscreen"]));

            // Opened again at that size; then F11 switches to fullscreen, which is kept too.
            string shot = Path.Combine(dir, "windowed.png");
            (code, output) = WindowRun.RunWithActions(null, "xdotool key --window $W F11", "--data-dir", data, "--script", ScratchFiles.Script(dir, $"screenshot {shot}", "wait 2.5", "quit"));
            Assert.True(code == 0, output);
            Assert.Equal((600, 800), Size(shot));
            kept = JObject.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
            Assert.True((bool)kept["fullscreen"], kept.ToString());
            Assert.Equal((600, 800), ((int)kept["width"], (int)kept["height"]));

            shot = Path.Combine(dir, "fullscreen.png");
            (code, output) = WindowRun.Run("--data-dir", data, "--frames", "20", "--screenshot", shot);
            Assert.True(code == 0, output);
            Assert.Equal((1280, 1024), Size(shot));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static (int, int) Size(string png)
    {
        Assert.True(File.Exists(png), png + " was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        return (image.Width, image.Height);
    }
}
