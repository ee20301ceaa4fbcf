using Engine;

namespace App;

/// <summary>The data folder made ready for the run, or the reason it cannot be used.</summary>
internal static class DataFolder
{
    /// <summary>Creates the folder when missing; null, with <paramref name="problem"/>, when it cannot be a folder.</summary>
    public static string Prepare(string chosen, out string problem)
    {
        problem = null;
        try
        {
            return AppInfo.PersistentDataPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string path = chosen ?? Environment.GetEnvironmentVariable(AppInfo.DataFolderVariable);
            problem = $"the data folder '{path}' cannot be used: {Why(path, e)}";
            return null;
        }
    }

    // The system's own words for a file in the way ("already exists") would send the player looking for the wrong thing.
    private static string Why(string path, Exception e)
    {
        if (string.IsNullOrEmpty(path)) return e.Message;
        var info = new FileInfo(path);
        if (info.LinkTarget is string target)
        {
            string resolved = Path.GetFullPath(target, info.DirectoryName ?? "/");
            if (!File.Exists(resolved) && !Directory.Exists(resolved)) return $"it is a link to '{target}', which does not exist";
        }
        if (info.Exists) return "it is a file, not a folder";
        for (var up = info.Directory; up != null; up = up.Parent)
            if (File.Exists(up.FullName)) return $"'{up.FullName}' in its path is a file, not a folder";
        return e.Message;
    }
}
