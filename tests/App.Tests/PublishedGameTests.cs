using Newtonsoft.Json.Linq;
using TestSupport;

namespace App.Tests;

/// <summary>
/// The game as it is shipped: published, compiled to native code, with its reflection over templates and
/// saved records. It is played through the bank, the shop, the bag and the sound settings, and started
/// again from what it saved.
/// </summary>
[Collection(PublishedGameCollection.Name)]
public class PublishedGameTests(PublishedGame published)
{
    [WindowFact(WindowNeeds.Compiler)]
    public void ThePublishedGameEarnsBuysWorshipsSavesAndStartsAgainFromItsSave()
    {
        string dir = Path.Combine(published.Root, "play-" + Guid.NewGuid().ToString("N"));
        string game = published.Folder, data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dir);
        try
        {
            // What a player gets: the program and its content, no symbols or API documentation beside it.
            Assert.DoesNotContain(Directory.GetFiles(game), f => Path.GetExtension(f) is ".pdb" or ".xml" or ".dbg");
            string program = Path.Combine(game, "ShrineApp");
            ShipsNoDemonstrations(game, program);
            string play = Script(dir, "play.txt",
                "click Btn_OK", "wait 0.5", "click Btn_Login", "wait 0.5",
                "click Btn_QianZhuang", "wait 1.5", "click Btn_PlayAd", "wait 6.5", "click Btn_Close", "wait 0.3",
                "click Btn_Gongpin", "wait 0.5", "click buyBtn", "wait 0.3", "click Btn_Close", "wait 0.3",
                "click Btn_MoBai", "wait 0.5", "click Toggle_SelectAll", "wait 0.2", "click Btn_Ok", "wait 5.5",
                "click Btn_Music", "wait 0.5", "click Toggle_SoundEffect", "wait 0.2", "click Btn_Close", "wait 0.3",
                "click Btn_Exit", "wait 3");

            var (code, output) = WindowRun.RunProgram(program, "--data-dir", data, "--script", play);

            Assert.True(code == 0, output);
            var saved = JObject.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")));
            FirstRoadSave.Check(saved, game, output);
            Assert.False((bool)saved["isOpenEffectMusic"]);

            // Started again, the game reads its save: the terms are not asked again and the login leads on.
            string again = Script(dir, "again.txt", "wait 0.3", "click Btn_Login", "wait 0.5", "quit");
            (code, output) = WindowRun.RunProgram(program, "--data-dir", data, "--script", again);
            Assert.True(code == 0, output);
            Assert.Equal((string)saved["tongban"], (string)JObject.Parse(File.ReadAllText(Path.Combine(data, "PlayerData.json")))["tongban"]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>The framework's demonstration scenes stay out of the shipped game, and asking for one says so.</summary>
    private static void ShipsNoDemonstrations(string game, string program)
    {
        Assert.Empty(Directory.EnumerateFiles(game, "NFramework.Demos*", SearchOption.AllDirectories));
        var scenes = Directory.EnumerateFiles(Path.Combine(game, "content/Resources/Scenes")).Select(Path.GetFileName);
        Assert.Equal(new[] { "Launch.scene.json" }, scenes);
        var (code, output) = WindowRun.RunProgram(program, "--scene", "OverLook", "--frames", "5", "--data-dir", Path.Combine(Path.GetDirectoryName(game)!, "no-data"));
        Assert.Equal(2, code);
        Assert.Contains("demonstration scenes are not shipped with the published game", output);
    }

    private static string Script(string dir, string name, params string[] steps)
    {
        string file = Path.Combine(dir, name);
        File.WriteAllLines(file, steps);
        return file;
    }
}
