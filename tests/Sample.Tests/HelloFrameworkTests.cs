using TestSupport;

namespace Sample.Tests;

/// <summary>
/// The sample game built from the framework's packages, not from its projects, and played headless: its
/// panel and tip show with the framework's own tip template and font, the sample having none.
/// </summary>
public class HelloFrameworkTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);
    private static readonly string[] Packaged = { "src/Engine", "src/Engine.Desktop", "src/NFramework" };

    [Fact]
    public void TheSampleFromThePackagesShowsItsPanelAndTipWithTheFrameworksOwnContent()
    {
        string repo = Repository();
        foreach (var project in Packaged)
        {
            // Outputs of their own, so that another test building the same projects at the same time never shares a file.
            var (packed, packOutput) = ProcessRun.Run("dotnet", ["pack", project, "-c", "Release", "-o", "artifacts/packages",
                "-p:OutputPath=bin/SampleTest/", "-p:IntermediateOutputPath=obj/SampleTest/", "--disable-build-servers"], repo, Limit, "packing " + project);
            Assert.True(packed == 0, $"packing {project} failed:\n{packOutput}");
        }
        // Packages rebuilt under the same version: the sample's cache must not keep the older copy.
        string cache = Path.Combine(repo, "artifacts", "sample-packages");
        if (Directory.Exists(cache))
            foreach (var old in Directory.EnumerateDirectories(cache, "nframework*")) Directory.Delete(old, true);

        string sample = Path.Combine(repo, "samples", "HelloFramework");
        string output = Path.Combine(sample, "bin", "SampleTest");
        var (built, buildOutput) = ProcessRun.Run("dotnet", ["build", sample, "-o", output, "--disable-build-servers"], repo, Limit, "building the sample");
        Assert.True(built == 0, "building the sample failed:\n" + buildOutput);
        Assert.False(File.Exists(Path.Combine(output, "content", "Resources", "Templates", "SmallTipItem.tpl.json")), "the sample has a tip template of its own");
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(output, "content", "Resources"), "*.ttf", SearchOption.AllDirectories));

        var (code, shown) = ProcessRun.Run("dotnet", [Path.Combine(output, "HelloFramework.dll"), "--headless"], output, Limit, "the sample");

        Assert.True(code == 0, "the sample's own check failed:\n" + shown);
        Assert.Contains("panel: UIPanel/HelloPanel", shown);
        Assert.Contains("tip: 你好！Hello!", shown);
        Assert.Contains("event: Clicks: 1", shown);
        // Each default taken from the framework is reported once, naming the path.
        foreach (var (path, file) in new[] { ("Templates/SmallTipItem", "content/NFramework/Templates/SmallTipItem.tpl.json"), ("Fonts/WenQuanYiMicroHei", "content/NFramework/Fonts/WenQuanYiMicroHei.ttf") })
        {
            var warnings = shown.Split('\n').Where(l => l.Contains("[warn]") && l.Contains($"'{path}'")).ToList();
            Assert.True(warnings.Count == 1, $"{path}: {warnings.Count} warnings in\n{shown}");
            Assert.Contains(file, warnings[0]);
        }
    }

    private static string Repository()
    {
        string repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "Shrine.slnx"))) repo = Path.GetDirectoryName(repo) ?? throw new DirectoryNotFoundException("the repository is not above the tests");
        return repo;
    }
}
