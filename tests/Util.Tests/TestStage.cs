/*
 * Points the static Assets.Root at a unique temporary folder, starts a HeadlessHost and undoes
 * both on disposal. Tests write their files with Resource or Template before loading them. The
 * root is shared by the whole process, so stages must not overlap.
 */
using Engine;

namespace Util.Tests;

/// <summary>A fresh headless host over a resources folder of the test's own, put away when disposed.</summary>
public sealed class TestStage : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this keeps the root as it was
    /// before being replaced.
    /// </summary>
    private readonly string previousRoot = Assets.Root;

    public TestStage()
    {
        Folder = Path.Combine(Path.GetTempPath(), "utiltest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Assets.Root = Folder;
        Host = new HeadlessHost();
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public void Resource(string relative, string text)
    {
        string full = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        File.WriteAllText(full, text);
    }

    /// <summary>A one-entity template named <paramref name="name"/> at "Templates/NAME".</summary>
    public Template Template(string name = "Block")
    {
        Resource($"Templates/{name}.tpl.json", $$"""{"name":"{{name}}"}""");
        return Assets.Load<Template>("Templates/" + name);
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            // Runs even when disposing the host throws, so a failing test does not leave its
            // folder as the root for the next one.
            Assets.Root = previousRoot;
            // A file still in use may block the deletion; the leftover folder is then tolerated
            // and the test does not fail for it.
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }
}
