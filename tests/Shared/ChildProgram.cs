namespace TestSupport;

/// <summary>Finds a helper program that a test starts as a process of its own, built beside the tests.</summary>
internal static class ChildProgram
{
    /// <summary>
    /// The built assembly of the test project <paramref name="project"/>, in the same configuration and
    /// framework as the running tests: .../tests/X.Tests/bin/CONFIG/TFM/ → .../tests/PROJECT/bin/CONFIG/TFM/PROJECT.dll.
    /// </summary>
    public static string Path(string project)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        string tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        string dll = System.IO.Path.Combine(tests, project, "bin", config, tfm, project + ".dll");
        Assert.True(File.Exists(dll), "the child program is built: " + dll);
        return dll;
    }
}
