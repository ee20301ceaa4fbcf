using System.IO.Compression;
using TestSupport;

namespace Windows.Tests;

/// <summary>
/// The Windows build as a player gets it: made by the README's command, unpacked from its zip, with a Wine
/// prefix and a virtual display of its own for the runs of one test class. Disposing stops every Wine
/// process of the prefix and removes it all.
/// </summary>
public sealed class WindowsBuild : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "shrine-windows-" + Guid.NewGuid().ToString("N"));
    private readonly Lazy<VirtualDisplay> display = new(VirtualDisplay.Start);

    private readonly Lazy<string> folder;

    public WindowsBuild()
    {
        Prefix = Path.Combine(root, "prefix");
        Repository = FindRepository();
        Zip = Path.Combine(Repository, "artifacts", "ShrineOfWealth-win-x64.zip");
        // Made on first use: where Wine is missing the tests are skipped and nothing is built.
        folder = new Lazy<string>(Make);
    }

    public string Repository { get; }

    /// <summary>The zip a player downloads.</summary>
    public string Zip { get; }

    /// <summary>The folder unpacked from it, holding ShrineApp.exe.</summary>
    public string Folder => folder.Value;

    public string Exe => Path.Combine(Folder, "ShrineApp.exe");

    /// <summary>The Wine prefix: the Windows machine the build runs on.</summary>
    public string Prefix { get; }

    internal VirtualDisplay Display => display.Value;

    /// <summary>The game's data folder in that machine, %LOCALAPPDATA%\ShrineOfWealth, seen from Linux.</summary>
    public string DataFolder => Path.Combine(Prefix, "drive_c", "users", Environment.UserName, "AppData", "Local", "ShrineOfWealth");

    /// <summary>A folder for a test's own files (scripts, screenshots), emptied of the last test's.</summary>
    public string Scratch(string name)
    {
        string dir = Path.Combine(root, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>How a Windows program names a file of this machine.</summary>
    public static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Prefix)) WineGame.EndWine(Prefix);
        }
        finally
        {
            if (display.IsValueCreated) display.Value.Dispose();
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    private string Make()
    {
        Directory.CreateDirectory(root);
        // Built apart from the other tests' builds of the same projects, which may run at the same time.
        var (code, output) = ProcessRun.Run("bash", new[] { "tools/package-windows.sh", "--artifacts-path", Path.Combine(root, "build"), "--disable-build-servers" },
            Repository, TimeSpan.FromMinutes(15), "making the Windows build");
        Assert.True(code == 0, "tools/package-windows.sh failed:\n" + output);
        ZipFile.ExtractToDirectory(Zip, Path.Combine(root, "unpacked"));
        string unpacked = Path.Combine(root, "unpacked", "ShrineOfWealth");
        // The prefix is made before the game's first run, whose window would otherwise come up among Wine's own.
        var (made, said) = WineGame.Tool(this, unpacked, "wineboot", "-i");
        Assert.True(made == 0, "the Wine prefix could not be made:\n" + said);
        return unpacked;
    }

    private static string FindRepository()
    {
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Shrine.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("the repository is not above the tests");
        return dir;
    }
}
