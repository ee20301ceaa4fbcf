/*
 * Checks the file helpers in Tools on real files: trimming, copying, deleting, counting,
 * measuring, saving and loading pictures. Each test builds its own tree in a TempDir, calls the
 * helpers and then looks at what is on disk. The helpers report failure in two ways, which callers
 * must tell apart: some throw, while others log an error and return normally. For the second kind
 * a LogCapture is opened just before the failing call and its entries are counted.
 */
using Engine;
using NFramework;

namespace Framework.Tests;

public class ToolsFileTests
{
    /// <summary>
    /// Each directory gets a file inside, so removing it needs a recursive delete. It still counts
    /// as one entry of the folder, whatever it holds.
    /// </summary>
    private static void Fill(TempDir dir, string folder, int files, int dirs)
    {
        for (int i = 0; i < files; i++) dir.File(Path.Combine(folder, $"f{i:D3}.txt"), 3);
        for (int i = 0; i < dirs; i++) dir.File(Path.Combine(folder, $"d{i:D3}", "inner.txt"), 3);
    }

    [Theory]
    // Counts exclude the spared file, which is one more entry.
    [InlineData(97, 2, true)]   // 100 entries, exactly the limit: untouched
    [InlineData(98, 2, false)]  // 101 entries: trimmed
    [InlineData(0, 100, false)]
    public void DelectDirExceptOneTrimsOnlyPastTheLimit(int files, int dirs, bool untouched)
    {
        using var dir = new TempDir();
        Fill(dir, "logs", files, dirs);
        dir.File("logs/keep.txt", 5);
        string logs = dir["logs"];
        int before = Directory.GetFileSystemEntries(logs).Length;

        // The limit is compared with all entries, the spared one included: 98 files, 2 directories
        // and keep.txt make 101. Past it everything but the spared file goes, so 1 entry is left,
        // not 100.
        Tools.DelectDirExceptOne(logs, "keep.txt", 100);

        var left = Directory.GetFileSystemEntries(logs).Select(Path.GetFileName).ToArray();
        if (untouched) Assert.Equal(before, left.Length);
        else Assert.Equal(["keep.txt"], left);
    }

    [Fact]
    public void DelectDirExceptOneWithNoSparedNameEmptiesAndLogsFailures()
    {
        using var dir = new TempDir();
        Fill(dir, "logs", 101, 0);
        // With null as the spared name nothing is kept, so 101 files over a limit of 100 leave an
        // empty folder.
        Tools.DelectDirExceptOne(dir["logs"], null, 100);
        Assert.Empty(Directory.GetFileSystemEntries(dir["logs"]));

        using var log = new LogCapture("删除目标文件失败 ： ");
        // A missing folder does not throw; it leaves exactly one error in the log.
        Tools.DelectDirExceptOne(dir["absent"], "x", 100);
        Assert.Equal(LogKind.Error, Assert.Single(log.Entries).Kind);
    }

    [Fact]
    public void CopyingADirectoryIntoItselfOrItsChildFails()
    {
        using var dir = new TempDir();
        dir.File("src/a.txt", 1);
        var e = Assert.Throws<IOException>(() => Tools.CopyFilesToDir(dir["src"], dir["src/child"]));
        Assert.Equal("cannot copy parent to child directory.", e.Message);
        Assert.Throws<IOException>(() => Tools.CopyFilesToDir(dir["src"], dir["src"]));
        Assert.Throws<IOException>(() => Tools.CopyFilesToDir(dir["src"] + "/", dir["src2"]));
        Assert.Throws<IOException>(() => Tools.CopyFilesToDir(dir["src"], dir["SRC/deeper"]));
        // The refusal comes before anything is created, so no empty destination is left behind.
        Assert.False(Directory.Exists(dir["src/child"]));
    }

    [Fact]
    public void DirectoryCopiesKeepTheTree()
    {
        using var dir = new TempDir();
        dir.File("src/a.txt", 1);
        dir.File("src/sub/b.txt", 2);
        dir.File("src/sub/deep/c.txt", 3);

        Tools.CopyFilesToDir(dir["src"], dir["flat"]);
        // This variant adds the source folder's own name below the destination, giving named/src,
        // where the plain copy puts the contents straight into flat. For a directory the third
        // argument has no effect; for a file it is the new name.
        Tools.CopyFilesToDirKeepSrcDirName(dir["src"], dir["named"], "ignored");

        foreach (var root in new[] { dir["flat"], dir["named/src"] })
        {
            // The three files differ in length, so a file copied to the wrong place would be
            // noticed.
            Assert.Equal(1, new FileInfo(Path.Combine(root, "a.txt")).Length);
            Assert.Equal(2, new FileInfo(Path.Combine(root, "sub/b.txt")).Length);
            Assert.Equal(3, new FileInfo(Path.Combine(root, "sub/deep/c.txt")).Length);
        }
    }

    [Fact]
    public void CopyFileNamesReplacesAndReports()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir["one.txt"], "new");
        File.WriteAllText(dir.File("out/renamed.txt"), "old");

        Assert.True(Tools.CopyFile(dir["one.txt"], dir["out"], "renamed.txt"));
        Assert.Equal("new", File.ReadAllText(dir["out/renamed.txt"]));
        // An empty name keeps the source's file name, and missing destination folders are created
        // on the way.
        Assert.True(Tools.CopyFile(dir["one.txt"], dir["made/here"], ""));
        Assert.Equal("new", File.ReadAllText(dir["made/here/one.txt"]));
        Tools.CopyFilesToDirKeepSrcDirName(dir["one.txt"], dir["kept"], "as.txt");
        Assert.True(File.Exists(dir["kept/as.txt"]));

        Assert.False(Tools.CopyFile(dir["missing.txt"], dir["out"], ""));
        Assert.False(Directory.Exists(dir["out/missing.txt"]));

        using var log = new LogCapture("拷贝文件失败 ： ");
        dir.File("blocker", 1); // a file where the destination folder should be
        // The destination folder cannot be made where a file has its name. The failure is logged
        // and returned as false, not thrown.
        Assert.False(Tools.CopyFile(dir["one.txt"], dir["blocker"], ""));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void DeletingDirectories()
    {
        using var dir = new TempDir();
        dir.File("root/keep/a.txt");
        dir.File("root/drop1/a.txt");
        dir.File("root/drop2/x/a.txt");
        dir.File("root/file.txt");

        // Only directories are removed, whether or not they are empty. The named one stays, and so
        // do files directly under the root.
        Tools.DeleteADirectories(dir["root"], "keep");
        Assert.Equal(["file.txt", "keep"], Directory.GetFileSystemEntries(dir["root"]).Select(Path.GetFileName).Order());

        Assert.True(Tools.DeleteAllFile(dir["root/keep"]));
        // The first call left nothing to delete, so the same call now returns false.
        Assert.False(Tools.DeleteAllFile(dir["root/keep"]));

        dir.File("root/sub/deep/b.txt");
        // The folder is emptied at every depth but stays in place itself.
        Tools.DelectDir(dir["root"]);
        Assert.True(Directory.Exists(dir["root"]));
        Assert.Empty(Directory.GetFileSystemEntries(dir["root"]));

        // One call covers both cases: a missing path is created with its parents, and an existing
        // one is emptied.
        Tools.CheckAndClearPath(dir["fresh/new"]);
        Assert.True(Directory.Exists(dir["fresh/new"]));
        dir.File("fresh/new/x.txt");
        Tools.CheckAndClearPath(dir["fresh/new"]);
        Assert.Empty(Directory.GetFileSystemEntries(dir["fresh/new"]));

        using var log = new LogCapture("删除全部文件 : ");
        Tools.DelectDir(dir["nowhere"]);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void CountsAndSizesAtAnyDepth()
    {
        using var dir = new TempDir();
        dir.File("d/a.bin", 1024);
        dir.File("d/sub/b.bin", 1024);
        dir.File("d/sub/empty/.keep");
        Directory.CreateDirectory(dir["d/only-dirs/x"]);

        // Files alone are counted: a.bin, b.bin and .keep make 3, and the folders under only-dirs
        // add nothing.
        Assert.Equal(3, Tools.GetFileNum(dir["d"]));
        Assert.Equal(2.0, Tools.FileSize(dir["d"], EResourceSize.KB));
        Assert.Equal(2048.0, Tools.FileSize(dir["d"], EResourceSize.Byte));
        // The total is 2048 bytes, as .keep is empty. Dividing by powers of two is exact in a
        // double, so no tolerance is needed.
        Assert.Equal(2.0 / 1024, Tools.FileSize(dir["d"], EResourceSize.MB));
        Assert.Equal(1.0, Tools.FileSize(dir["d/a.bin"], EResourceSize.KB));
        // Measuring a missing path throws, whereas counting files in one logs an error and returns
        // 0.
        Assert.Throws<FileNotFoundException>(() => Tools.FileSize(dir["nope"], EResourceSize.Byte));

        using var log = new LogCapture("查找文件数量 ： ");
        Assert.Equal(0, Tools.GetFileNum(dir["nope"]));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void SaveAndReadFiles()
    {
        using var dir = new TempDir();
        Tools.SaveNativeFile([1, 2, 3, 4], dir["f.bin"]);
        // The second save is shorter than the first, so reading back just 9 shows that the old
        // content is replaced, with no tail left over.
        Tools.SaveNativeFile([9], dir["f.bin"]);
        Assert.Equal([9], Tools.ReadFile(dir["f.bin"]));
        Assert.True(Tools.IsFileExist(dir["f.bin"]));
        Assert.False(Tools.IsDirectoryExit(dir["f.bin"]));
        Assert.True(Tools.IsDirectoryExit(dir.Path));
        Assert.Throws<FileNotFoundException>(() => Tools.ReadFile(dir["none.bin"]));

        using var log = new LogCapture("保存出错：");
        // Saving does not create missing folders. The failure is only logged, so a caller gets no
        // exception to act on.
        Tools.SaveNativeFile([1], dir["no/such/folder/f.bin"]);
        Assert.Single(log.Entries);
        Assert.Equal(Environment.CurrentDirectory + "/x/y", Tools.PathAddEnviroment("x/y"));
    }

    [Fact]
    public void NativePictureFromPngOrNothing()
    {
        using var dir = new TempDir();
        // A 3 × 2 RGBA PNG.
        File.WriteAllBytes(dir["red.png"], Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGP4z8DwH4YZkDkAm34L9XKwuTwAAAAASUVORK5CYII="));
        var picture = Tools.GetNativeFile(dir["red.png"]);
        Assert.Equal((3, 2), (picture.Width, picture.Height));

        File.WriteAllText(dir["note.png"], "not a picture at all");
        // An intact header over a broken body: only decoding the image finds it.
        var broken = File.ReadAllBytes(dir["red.png"]);
        // XOR with a non-zero value changes each byte it touches. The first 41 and last 16 bytes
        // and the file's length stay as they were.
        for (int i = 41; i < broken.Length - 16; i++) broken[i] ^= 0x5A;
        File.WriteAllBytes(dir["broken-note.png"], broken);
        using var log = new LogCapture("note");
        Assert.Null(Tools.GetNativeFile(dir["note.png"]));
        Assert.Null(Tools.GetNativeFile(dir["broken-note.png"]));
        Assert.Null(Tools.GetNativeFile(dir["absent-note.png"]));
        // One error for each bad input: text, a damaged image and a missing file. All three names
        // contain "note", the text the capture was opened with.
        Assert.Equal(3, log.Entries.Count(e => e.Kind == LogKind.Error));
    }

    [Fact]
    public void DirectoryWalksDoNotFollowLinksToDirectories()
    {
        using var dir = new TempDir();
        dir.File("tree/a.txt", 10);
        dir.File("tree/sub/b.txt", 20);
        dir.File("outside/c.txt", 40);
        // A loop back to the tree's top and a link out of it.
        Directory.CreateSymbolicLink(dir["tree/sub/loop"], dir["tree"]);
        Directory.CreateSymbolicLink(dir["tree/away"], dir["outside"]);

        // Following the loop would visit a.txt and b.txt again and again, and following the other
        // link would add the 40 bytes of c.txt. Without links there are 2 files and 10 + 20 = 30
        // bytes.
        Assert.Equal(2, Tools.GetFileNum(dir["tree"]));
        Assert.Equal(30, Tools.FileSize(dir["tree"], EResourceSize.Byte));

        Tools.CopyFilesToDir(dir["tree"], dir["copy"]);
        var copied = Directory.GetFileSystemEntries(dir["copy"], "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(dir["copy"], p)).Order(StringComparer.Ordinal).ToArray();
        // Neither link appears in the copy, not even as an empty folder.
        Assert.Equal(["a.txt", "sub", Path.Combine("sub", "b.txt")], copied);

        Tools.DelectDir(dir["tree"]);
        Assert.Empty(Directory.GetFileSystemEntries(dir["tree"]));
        // Emptying the tree removes the links themselves; going through them would have deleted
        // this file outside it.
        Assert.True(File.Exists(dir["outside/c.txt"]));
    }
}
