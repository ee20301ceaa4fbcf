using System.Diagnostics;
using Engine;
using NFramework;

namespace ListenerBench;

/// <summary>
/// The game on the headless host, on its main screen, its frame loop held to 60 frames a second on the
/// main thread, with the listener serving two keys: "hello" answers a GET, and a POST with the length of
/// its body, from the handler's own thread, and "main" asks the main thread for the frame count first, as
/// a handler that needs the game would. Handlers run one at a time, or at once when asked.
/// Once a second it writes the frame rate of the last second on its console; before the listener starts,
/// its resident memory.
/// </summary>
internal static class GameServer
{
    private const double FrameSeconds = 1.0 / 60.0;

    public static int Run(int port, string token, bool concurrent)
    {
        string folder = Path.Combine(Path.GetTempPath(), "listenerbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppInfo.SetDataFolder(folder);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(AppLaunch).TypeHandle);
        using var host = new HeadlessHost();
        host.LoadFirstScene("Launch");
        host.Step(FrameSeconds);
        if (AppLaunch.StartupError != null) throw AppLaunch.StartupError;
        var ui = new UiDriver(host);
        if (UIManager.Instance.GetPanel(UIPanel.PrivatePanel) != null)
        {
            ui.Click("Btn_OK");
            host.Advance(0.5);
        }
        ui.Click("Btn_Login");
        host.Advance(3);
        if (UIManager.Instance.GetPanel(UIPanel.MainPanel) == null) throw new InvalidOperationException("the main screen did not open");

        Console.WriteLine($"{Answer.WithoutListener} {Environment.WorkingSet / 1024}");
        var server = WebServerManager.Instance;
        server.Settings = DeploySettings.Current.Listener with { Address = "127.0.0.1", Token = token, ConcurrentHandlers = concurrent };
        server.Init();
        server.LoadServer(port);
        server.AddGetEvent(Answer.Key, c => c.Response.Close(Answer.Text));
        server.AddPostEvent(Answer.Key, (c, body) => c.Response.Close(Answer.Text + body.Length));
        server.AddGetEvent("main", async c => c.Response.Close(Answer.Text + await MainThread.Run(() => Clock.FrameCount)));
        Answer.ReportAllocationsOnRequest();
        Console.WriteLine(Answer.Ready);

        var clock = Stopwatch.StartNew();
        long frames = 0, framesAtReport = 0;
        double reportAt = 1;
        while (true)
        {
            host.Step(FrameSeconds);
            frames++;
            double now = clock.Elapsed.TotalSeconds;
            if (now >= reportAt)
            {
                Console.WriteLine($"fps {frames - framesAtReport}");
                framesAtReport = frames;
                reportAt += 1;
            }
            double wait = frames * FrameSeconds - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }
}
