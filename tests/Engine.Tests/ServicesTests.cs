/*
 * Covers the engine's process-level services: log receivers, colour markup for the terminal, the
 * choice of data folder, and quitting. Receivers, the data folder settings and Recorder.Calls are
 * static state, so the tests put the settings back in finally blocks and clear the recorded calls
 * before use.
 */
using Engine;

namespace Engine.Tests;

public class ServicesTests
{
    [Fact]
    public void ReceiversGetEveryEntryOnTheWritingThreadWithAStackTraceForErrors()
    {
        var seen = new List<(string Message, string Trace, LogKind Kind, int Thread)>();
        // Runs on whichever thread writes the entry, hence the lock, and notes that thread's id
        // for the check below.
        LogReceiver receiver = (m, t, k) => { lock (seen) seen.Add((m, t, k, Environment.CurrentManagedThreadId)); };
        EngineLog.AddReceiver(receiver);
        try
        {
            int workerId = 0;
            var worker = new Thread(() =>
            {
                workerId = Environment.CurrentManagedThreadId;
                EngineLog.Warning("from worker");
            });
            worker.Start();
            // Waiting here fixes the order: the worker's entry is at index 0, and workerId is set
            // before it is read.
            worker.Join();
            EngineLog.Info("info");
            EngineLog.Error("error");
            EngineLog.Assert(true, "not written");
            EngineLog.Assert(false, "assert");
            EngineLog.Exception(new InvalidOperationException("bad"));

            // Five entries from six calls: an assertion that holds writes nothing. An exception's
            // message is its full type name, a colon and its text.
            Assert.Equal(new[] { "from worker", "info", "error", "assert", "System.InvalidOperationException: bad" }, seen.Select(s => s.Message));
            Assert.Equal(new[] { LogKind.Warning, LogKind.Log, LogKind.Error, LogKind.Assert, LogKind.Exception }, seen.Select(s => s.Kind));
            Assert.Equal(workerId, seen[0].Thread);
            Assert.Contains(nameof(ReceiversGetEveryEntryOnTheWritingThreadWithAStackTraceForErrors), seen[2].Trace);
        }
        finally
        {
            EngineLog.RemoveReceiver(receiver);
        }
    }

    /// <summary>
    /// Hex pairs become decimal channels, so #00ff80 gives 0;255;128, and the closing tag becomes a
    /// reset. When the colour is not valid hex, the closing tag stays as well as the opening one.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#FF0000>red</color>!", "\u001b[38;2;255;0;0mred\u001b[0m!")]
    [InlineData("a<color=#00ff80>b</color>c<color=#0000FF>d</color>", "a\u001b[38;2;0;255;128mb\u001b[0mc\u001b[38;2;0;0;255md\u001b[0m")]
    [InlineData("<color=#XYZ>kept</color>", "<color=#XYZ>kept</color>")]
    public void ColourMarkupBecomesTerminalColour(string message, string expected)
    {
        Assert.Equal(expected, ConsoleLog.ToTerminal(message));
    }

    [Fact]
    public void TheDataFolderComesFromTheOverrideThenTheEnvironmentThenThePlatform()
    {
        string env = Path.Combine(Path.GetTempPath(), "engine-env-" + Guid.NewGuid().ToString("N"));
        string explicitDir = Path.Combine(Path.GetTempPath(), "engine-dir-" + Guid.NewGuid().ToString("N"));
        string oldVar = AppInfo.DataFolderVariable;
        AppInfo.DataFolderVariable = "ENGINE_TESTS_DATA_DIR";
        try
        {
            // Null clears the override. With the variable unset too, only the platform's folder is
            // left, and it ends in the application's name.
            AppInfo.SetDataFolder(null);
            Environment.SetEnvironmentVariable("ENGINE_TESTS_DATA_DIR", null);
            Assert.EndsWith("/" + AppInfo.AppName, AppInfo.PersistentDataPath);

            Environment.SetEnvironmentVariable("ENGINE_TESTS_DATA_DIR", env);
            Assert.Equal(env, AppInfo.PersistentDataPath);
            // Reading the path has created the folder.
            Assert.True(Directory.Exists(env));

            // The variable is still set here, so this shows that the override wins over it.
            AppInfo.SetDataFolder(explicitDir);
            Assert.Equal(explicitDir, AppInfo.PersistentDataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("ENGINE_TESTS_DATA_DIR", null);
            // Restored after the variable is cleared, because the clearing uses the test's own
            // variable name.
            AppInfo.DataFolderVariable = oldVar;
            AppInfo.SetDataFolder(null);
            foreach (var d in new[] { env, explicitDir })
                if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    [Fact]
    public void QuittingEndsTheLoopAfterTheQuitCallbacks()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        new Entity("q").AddComponent<Recorder>();
        host.Step(0.016);
        AppInfo.Quit();
        host.Step(0.016);
        Assert.True(host.Ended);
        host.RunFrames(5);
        Assert.Equal(1, Recorder.Calls.Count(c => c == "q.quit"));
        // One frame before Quit and one after it: the frame in which the quit is handled still
        // runs, and the five asked for later add nothing.
        Assert.Equal(2, Recorder.Calls.Count(c => c == "q.frame"));
    }
}
