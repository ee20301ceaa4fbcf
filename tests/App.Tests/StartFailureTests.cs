using System.Text.RegularExpressions;
using TestSupport;

namespace App.Tests;

/// <summary>
/// Broken content and settings, each tried on a copy of the program: the start fails with exit code 4,
/// the console names the file, the key and the reason, and the window shows the error.
/// </summary>
public class StartFailureTests
{
    private const string Res = "content/Resources/";

    // name, file changed (relative to the program), its new text ("" deletes it; "random" random bytes; "half" its first half), what the console must say
    public static TheoryData<string, string, string, string[]> Cases => new()
    {
        { "random bytes in the font", Res + "Fonts/WenQuanYiMicroHei.ttf", "random", new[] { "WenQuanYiMicroHei.ttf", "not a TrueType or OpenType font" } },
        { "no content folder", "content", "", new[] { "content/Resources", "is missing" } },
        { "no first scene", Res + "Scenes/Launch.scene.json", "", new[] { "Scenes/Launch.scene.json", "no scene named 'Launch'" } },
        { "a broken first scene", Res + "Scenes/Launch.scene.json", """{ "entities": [ { "name": 5 } ] }""", new[] { "Launch.scene.json", "\"name\" must be a string" } },
        { "no panel template", Res + "UIPanel/BagPanel.tpl.json", "", new[] { "UIPanel/BagPanel", "no Template resource" } },
        { "a panel template that is not JSON", Res + "UIPanel/MainPanel.tpl.json", "{", new[] { "MainPanel.tpl.json", "bad JSON" } },
        { "no offering picture", Res + "UIItem/GongPin/apple.png", "", new[] { "UIItem/GongPin/apple", "no Picture resource" } },
        { "a picture that is not one", Res + "UI/god.png", "random", new[] { "UI/god.png", "not a PNG or JPEG picture" } },
        { "a picture on the first screen cut short", Res + "UI/bg_login.png", "half", new[] { "UI/bg_login.png", "cut short" } },
        { "no music", Res + "Music/Bg/Arctic Piano Music/1 - Arctic Piano.ogg", "", new[] { "Music/Bg/Arctic Piano Music/1 - Arctic Piano", "no AudioClip resource" } },
        { "a broken table", Res + "Configs/GongPin.json", """[{"Id": "gp_01", """, new[] { "Configs/GongPin" } },
        { "no settings file", "settings.json", "", new[] { "settings.json", "is missing" } },
        { "settings that are not JSON", "settings.json", "{bad", new[] { "settings.json", "is not a JSON object" } },
        { "a cipher key of the wrong length", "settings.json", Settings("\"caishenyefortune\"", "\"short\""), new[] { "settings.json", "cipher.key", "16 ASCII characters" } },
        { "a missing advertising slot", "settings.json", Settings("\"rewardSlotId\": \"945123871\",", ""), new[] { "settings.json", "ads.rewardSlotId", "is missing" } },
        { "a switch that is not one", "settings.json", Settings("\"isEncrypt\": false", "\"isEncrypt\": \"no\""), new[] { "settings.json", "playerData.isEncrypt", "true or false" } },
    };

    private static readonly string Program = AppContext.BaseDirectory;

    // A console entry begins its line with its kind in brackets, coloured or not.
    private static readonly Regex NextLogEntry = new("\n(\u001b\\[\\d+m)?\\[");

    private static string Settings(string from, string to) => File.ReadAllText(Path.Combine(Program, "settings.json")).Replace(from, to);

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void ABrokenStartIsNamedOnTheConsoleAndInTheWindowAndExitsWith4(string name, string file, string text, string[] said)
    {
        string dir = Path.Combine(Path.GetTempPath(), "shrine-broken-" + Guid.NewGuid().ToString("N"));
        try
        {
            string copy = Path.Combine(dir, "game");
            CopyProgram(copy);
            string target = Path.Combine(copy, file);
            if (Directory.Exists(target)) Directory.Delete(target, true);
            else if (text.Length == 0) File.Delete(target);
            else if (text == "random") File.WriteAllBytes(target, RandomBytes(200_000));
            else if (text == "half") File.WriteAllBytes(target, File.ReadAllBytes(target)[..(int)(new FileInfo(target).Length / 2)]);
            else File.WriteAllText(target, text);
            string shot = Path.Combine(dir, "shot.png");

            var (code, output) = WindowRun.RunProgram("dotnet", Path.Combine(copy, "ShrineApp.dll"), "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

            Assert.True(code == 4, $"{name}: exit code {code}\n{output}");
            // The failure's entry: its line and, when several files are at fault, the lines naming each.
            int from = output.IndexOf("启动失败", StringComparison.Ordinal);
            var next = from < 0 ? null : NextLogEntry.Match(output, from);
            string failure = from < 0 ? "" : next.Success ? output[from..next.Index] : output[from..];
            foreach (var s in said) Assert.True(failure.Contains(s, StringComparison.Ordinal), $"{name}: the failure does not say \"{s}\"\n{output}");
            Assert.DoesNotContain("TargetInvocationException", output);
            // A named file at fault is the whole story: the console shows no stack trace for it.
            Assert.DoesNotContain("\n   at ", output);
            Assert.True(Shot.ShowsTheErrorScreen(shot), $"{name}: the window does not show the error\n{output}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }


    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(11).NextBytes(b);
        return b;
    }

    private static void CopyProgram(string into)
    {
        foreach (var f in Directory.EnumerateFiles(Program, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(Program, f);
            string to = Path.Combine(into, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }
}
