using Engine;

namespace NFramework;

// File and directory functions. The ones that log never throw; the others let the caller decide.
public static partial class Tools
{
    /// <summary>
    /// When <paramref name="srcPath"/> holds more than <paramref name="defaultLimitCount"/> entries,
    /// deletes every subdirectory and every file not named <paramref name="noFile"/>.
    /// </summary>
    public static void DelectDirExceptOne(string srcPath, string noFile, int defaultLimitCount)
    {
        try
        {
            var entries = new DirectoryInfo(srcPath).GetFileSystemInfos();
            if (entries.Length <= defaultLimitCount) return;
            foreach (var entry in entries)
            {
                if (entry is DirectoryInfo dir) DeleteEntry(dir);
                else if (entry.Name != noFile) entry.Delete();
            }
        }
        catch (Exception e)
        {
            EngineLog.Error("删除目标文件失败 ： " + e.Message);
        }
    }

    // A link to a directory is removed as a link: what it points to is not ours to empty.
    private static void DeleteEntry(DirectoryInfo dir)
    {
        if (IsLink(dir)) dir.Delete();
        else dir.Delete(true);
    }

    private static bool IsLink(FileSystemInfo entry) => entry.LinkTarget != null;

    /// <summary>Subdirectories of <paramref name="dir"/> that are real directories, not links to one.</summary>
    private static IEnumerable<DirectoryInfo> RealSubdirectories(DirectoryInfo dir) =>
        dir.EnumerateDirectories().Where(sub => !IsLink(sub));

    /// <summary>Every file under <paramref name="dir"/> at any depth, without going through links to directories.</summary>
    private static IEnumerable<FileInfo> FilesBelow(DirectoryInfo dir)
    {
        foreach (var file in dir.EnumerateFiles()) yield return file;
        foreach (var sub in RealSubdirectories(dir))
            foreach (var file in FilesBelow(sub)) yield return file;
    }

    /// <summary>Deletes a directory with its contents; false when it did not exist.</summary>
    public static bool DeleteAllFile(string fullPath)
    {
        if (!Directory.Exists(fullPath)) return false;
        DeleteEntry(new DirectoryInfo(fullPath));
        return true;
    }

    /// <summary>Deletes every subdirectory of <paramref name="fullPath"/> but the one named <paramref name="fileName"/>.</summary>
    public static void DeleteADirectories(string fullPath, string fileName)
    {
        string keep = Path.Join(fullPath, fileName);
        foreach (var dir in Directory.GetDirectories(fullPath))
        {
            if (dir != keep) DeleteAllFile(dir);
        }
    }

    /// <summary>Empties <paramref name="srcPath"/>; the directory itself remains.</summary>
    public static void DelectDir(string srcPath)
    {
        try
        {
            foreach (var entry in new DirectoryInfo(srcPath).GetFileSystemInfos())
            {
                if (entry is DirectoryInfo dir) DeleteEntry(dir);
                else entry.Delete();
            }
        }
        catch (Exception e)
        {
            EngineLog.Error("删除全部文件 : " + e.Message);
        }
    }

    /// <summary>
    /// Copies a directory into <paramref name="destDir"/> under its own name, or a file into
    /// <paramref name="destDir"/> as <paramref name="FileName"/> (its own name when empty).
    /// </summary>
    /// <exception cref="IOException">The destination lies inside the source directory.</exception>
    public static void CopyFilesToDirKeepSrcDirName(string srcPath, string destDir, string FileName)
    {
        if (Directory.Exists(srcPath))
            CopyDirectory(srcPath, Path.Join(destDir, new DirectoryInfo(srcPath).Name));
        else
            CopyFile(srcPath, destDir, FileName);
    }

    /// <summary>Copies a directory's contents, or a file, into <paramref name="destDir"/>.</summary>
    /// <exception cref="IOException">The destination lies inside the source directory.</exception>
    public static void CopyFilesToDir(string srcPath, string destDir)
    {
        if (Directory.Exists(srcPath))
            CopyDirectory(srcPath, destDir);
        else
            CopyFile(srcPath, destDir, "");
    }

    /// <summary>
    /// Copies <paramref name="srcFile"/> into <paramref name="destDir"/> (created when missing) as
    /// <paramref name="FileName"/>, or under its own name when that is empty, replacing a file there.
    /// </summary>
    /// <returns>false when the source is missing or the copy failed.</returns>
    public static bool CopyFile(string srcFile, string destDir, string FileName)
    {
        try
        {
            if (string.IsNullOrEmpty(FileName)) FileName = Path.GetFileName(srcFile);
            if (!File.Exists(srcFile)) return false;
            Directory.CreateDirectory(destDir);
            File.Copy(srcFile, Path.Join(destDir, FileName), true);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error("拷贝文件失败 ： " + e.Message);
            return false;
        }
    }

    private static void CopyDirectory(string srcDir, string destDir)
    {
        // A plain prefix test, so a sibling whose name starts with the source's name is refused too.
        string src = Path.TrimEndingDirectorySeparator(Path.GetFullPath(srcDir));
        string dest = Path.GetFullPath(destDir);
        if (dest.StartsWith(src, StringComparison.OrdinalIgnoreCase))
            throw new IOException("cannot copy parent to child directory.");
        if (!Directory.Exists(srcDir)) return;
        Directory.CreateDirectory(destDir);
        var source = new DirectoryInfo(srcDir);
        foreach (var file in source.GetFiles())
            CopyFile(file.FullName, destDir, "");
        // A link to a directory is not followed: one that points back up would copy without end.
        foreach (var dir in RealSubdirectories(source).ToArray())
            CopyDirectory(dir.FullName, Path.Join(destDir, dir.Name));
    }

    /// <summary>Creates <paramref name="path"/> when missing, then empties it.</summary>
    public static void CheckAndClearPath(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e)
        {
            EngineLog.Error("删除全部文件 : " + e.Message);
            return;
        }
        DelectDir(path);
    }

    /// <summary>Creates or truncates the file and writes all bytes.</summary>
    public static void SaveNativeFile(byte[] bytes, string path)
    {
        try
        {
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception e)
        {
            EngineLog.Error("保存出错：" + e.Message);
        }
    }

    /// <summary>The whole content of a file.</summary>
    public static byte[] ReadFile(string filePath) => File.ReadAllBytes(filePath);

    /// <summary>Reads and decodes a PNG or JPEG file into a new picture of the image's size; null (logged) on failure.</summary>
    public static Picture GetNativeFile(string path)
    {
        try
        {
            return Picture.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            return null;
        }
    }

    /// <summary>The process's current directory, "/", and <paramref name="path"/>.</summary>
    public static string PathAddEnviroment(string path) => Environment.CurrentDirectory + "/" + path;

    public static bool IsFileExist(string file) => File.Exists(file);

    public static bool IsDirectoryExit(string path) => Directory.Exists(path);

    /// <summary>Number of files under <paramref name="srcPath"/> at any depth.</summary>
    /// <returns>The count reached so far when listing fails part-way.</returns>
    public static int GetFileNum(string srcPath)
    {
        int count = 0;
        try
        {
            CountFiles(srcPath, ref count);
        }
        catch (Exception e)
        {
            EngineLog.Error("查找文件数量 ： " + e.Message);
        }
        return count;
    }

    private static void CountFiles(string dir, ref int count)
    {
        foreach (var _ in FilesBelow(new DirectoryInfo(dir))) count++;
    }

    /// <summary>Size of a file, or of all files under a directory, in the given unit.</summary>
    public static double FileSize(string filePath, EResourceSize eResourceSize)
    {
        long bytes;
        if (Directory.Exists(filePath))
        {
            bytes = 0;
            foreach (var file in FilesBelow(new DirectoryInfo(filePath)))
                bytes += file.Length;
        }
        else
        {
            bytes = new FileInfo(filePath).Length;
        }
        return eResourceSize switch
        {
            EResourceSize.KB => bytes / 1024.0,
            EResourceSize.MB => bytes / (1024.0 * 1024.0),
            _ => bytes,
        };
    }
}
