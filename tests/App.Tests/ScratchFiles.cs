namespace App.Tests;

/// <summary>The folders and scripts a window test hands the real program.</summary>
internal static class ScratchFiles
{
    /// <summary>A new empty folder under the system's temporary folder; the test deletes it.</summary>
    public static string TempDir(string prefix)
    {
        string dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A script file of the given steps, one a line, in <paramref name="dir"/>.</summary>
    public static string Script(string dir, params string[] steps)
    {
        string file = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(file, steps);
        return file;
    }
}
