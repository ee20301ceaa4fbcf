using System.Diagnostics;
using TestSupport;

namespace App.Tests;

/// <summary>
/// The game as it is shipped, published once for every test of the collection (publishing to native code
/// takes most of a minute), with hard-linked copies of it that a test may change.
/// </summary>
public sealed class PublishedGame : IDisposable
{
    private readonly Lazy<string> folder;

    public PublishedGame()
    {
        Root = Path.Combine(Path.GetTempPath(), "shrine-published-" + Guid.NewGuid().ToString("N"));
        folder = new Lazy<string>(() => Publish(Path.Combine(Root, "game")));
    }

    /// <summary>A folder of the collection's own, for data folders, scripts and copies.</summary>
    public string Root { get; }

    /// <summary>The published game's folder, published on first use.</summary>
    public string Folder => folder.Value;

    /// <summary>The published program.</summary>
    public string Program => Path.Combine(Folder, "ShrineApp");

    /// <summary>
    /// A copy of the published game that <paramref name="change"/> alters (given the copy's folder); its
    /// files are links to the published ones, so a change must replace a file, never write into it.
    /// </summary>
    public string Copy(string name, Action<string> change)
    {
        string copy = Path.Combine(Root, "copy-" + name);
        using (var cp = Process.Start("cp", new[] { "-al", Folder, copy })!) cp.WaitForExit();
        Assert.True(Directory.Exists(copy), "the published game could not be copied");
        change(copy);
        return copy;
    }

    private static string Publish(string into)
    {
        string repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "Shrine.slnx"))) repo = Path.GetDirectoryName(repo) ?? throw new DirectoryNotFoundException("the repository is not above the tests");
        var (code, output) = ProcessRun.Run("dotnet", new[] { "publish", "src/App", "-c", "Release", "-o", into, "--disable-build-servers" }, repo, TimeSpan.FromMinutes(15), "publishing the game");
        Assert.True(code == 0, "publishing failed:\n" + output);
        return into;
    }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
    }
}

[CollectionDefinition(Name)]
public sealed class PublishedGameCollection : ICollectionFixture<PublishedGame>
{
    public const string Name = "published game";
}
