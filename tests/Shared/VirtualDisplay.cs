using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// A virtual X display of a test's own (Xvfb on a free display number), on which several runs of a
/// program can follow one another without the cost of a new server each time. Stopped when disposed.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display's name, as DISPLAY takes it (":12").</summary>
    public string Name { get; }

    public static string Server => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Starts a server; fails the test, saying why, when Xvfb is not installed.</summary>
    public static VirtualDisplay Start()
    {
        Assert.True(Server != null, "Xvfb is not installed: the tests of the real program cannot run (Debian package xvfb)");
        var psi = new ProcessStartInfo(Server!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server picks a free display and writes its number on the descriptor given.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            if (!server.HasExited) server.Kill();
            Assert.Fail("Xvfb did not say which display it took");
        }
        return new VirtualDisplay(server, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
