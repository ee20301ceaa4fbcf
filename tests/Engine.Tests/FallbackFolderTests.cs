/*
 * Checks where assets are looked for: the game's own resources first, then a fallback folder, with
 * a warning when the fallback had to serve. TempResources supplies the game's folder, and a
 * sibling folder plays the library's defaults. A second test checks that the error for a missing
 * scene names the full path that was tried.
 */
using Engine;

namespace Engine.Tests;

/// <summary>A library's own defaults in a folder searched after the game's resources.</summary>
public class FallbackFolderTests
{
    [Fact]
    public void TheGamesOwnFileWinsAndOneTakenFromTheFallbackIsReportedOnceNamingBothPlaces()
    {
        using var res = new TempResources();
        string fallback = res.Folder + "-defaults";
        // A fresh name on each run cannot match a path that another test has already loaded or
        // been warned about, which would upset the count of warnings.
        string only = "Texts/only-" + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.Combine(fallback, "Texts"));
            File.WriteAllText(Path.Combine(fallback, only + ".txt"), "default");
            File.WriteAllText(Path.Combine(fallback, "Texts", "both.txt"), "default");
            res.Write("Texts/both.txt", "game's");
            using var log = new LogCapture();
            Assets.AddFallbackFolder(fallback);

            Assert.Equal("game's", Assets.Load<TextAsset>("Texts/both").Text);
            Assert.Equal("default", Assets.Load<TextAsset>(only).Text);
            // The second load must still find the text, yet add no second warning.
            Assert.Equal("default", Assets.Load<TextAsset>(only).Text);
            Assert.Null(Assets.Load<TextAsset>("Texts/neither"));

            // Single also proves that neither the file found in both folders nor the one found in
            // neither raised a warning.
            var warning = Assert.Single(log.Entries, e => e.Kind == LogKind.Warning);
            Assert.Contains($"'{only}'", warning.Message);
            Assert.Contains(res.Folder, warning.Message);
            Assert.Contains(Path.Combine(fallback, only + ".txt"), warning.Message);
            // The asset type decides the extension that is searched for: a Template gives
            // ".tpl.json".
            string looked = Assets.WhereLooked("UIPanel/Missing", typeof(Template));
            Assert.Contains("UIPanel/Missing.tpl.json", looked);
            Assert.Contains(res.Folder, looked);
            Assert.Contains(fallback, looked);
        }
        finally
        {
            // The fallback folder lies beside the temporary resources, not inside them, so it is
            // removed here. A failed delete is swallowed so that it cannot hide the test's own
            // result.
            try { Directory.Delete(fallback, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AMissingSceneNamesTheFileItLookedFor()
    {
        using var res = new TempResources();
        var e = Assert.Throws<ArgumentException>(() => Stage.LoadScene("Nowhere"));
        Assert.Contains(Path.Combine(res.Folder, "Scenes", "Nowhere.scene.json"), e.Message);
    }
}
