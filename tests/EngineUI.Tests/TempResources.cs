/*
 * Gives a test its own resource folder by pointing the static Assets.Root at a uniquely named
 * temporary directory until Dispose. Write creates missing subfolders, and instances that overlap
 * must be disposed in reverse order for the first root to return.
 */
using Engine;

namespace EngineUI.Tests;

/// <summary>A temporary resources folder for template files.</summary>
public sealed class TempResources : IDisposable
{
    private readonly string previous;

    public TempResources()
    {
        Folder = Path.Combine(Path.GetTempPath(), "engine-ui-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        previous = Assets.Root;
        Assets.Root = Folder;
    }

    public string Folder { get; }

    public void Write(string relativeFile, string text)
    {
        string file = Path.Combine(Folder, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Write(string relativeFile, byte[] bytes)
    {
        string file = Path.Combine(Folder, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void Dispose()
    {
        Assets.Root = previous;
        // A folder that cannot be removed is left behind instead of failing the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
