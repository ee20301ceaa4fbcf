using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The frame loop in a resizable native window at 60 frames per second. Closing the window ends the
/// application (quit callbacks run). Escape belongs to the game, not to the window.
/// </summary>
public sealed class WindowHost : Host
{
    private readonly List<Action> renderers = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private string screenshotPath;
    private bool captureThisFrame;
    private bool windowOpen;

    public WindowHost(int width = 540, int height = 960, string title = "") : base(width, height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title ?? "");
        windowOpen = Raylib.IsWindowReady();
        if (!windowOpen) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        UpdateScreenSize();
    }

    /// <summary>Background colour drawn before everything else.</summary>
    public Color Background { get; set; } = new(0.35f, 0.05f, 0.05f, 1f);

    /// <summary>Adds a pass that draws after the background, in the order added.</summary>
    public void AddRenderer(Action draw) => renderers.Add(draw ?? throw new ArgumentNullException(nameof(draw)));

    /// <summary>
    /// Runs frames until the window closes or quitting is asked for; with <paramref name="maxFrames"/> &gt; 0
    /// it quits after that many frames, and with <paramref name="screenshot"/> the last frame is saved as PNG.
    /// </summary>
    public void Run(int maxFrames = 0, string screenshot = null)
    {
        screenshotPath = screenshot;
        long last = clock.Elapsed.Ticks;
        int frames = 0;
        while (!Ended)
        {
            if (Raylib.WindowShouldClose()) RequestQuit();
            frames++;
            if (maxFrames > 0 && frames >= maxFrames) RequestQuit();
            captureThisFrame = screenshotPath != null && (QuitRequested || (maxFrames > 0 && frames >= maxFrames));
            long now = clock.Elapsed.Ticks;
            // A long stall (window dragged, debugger) counts as at most a third of a second of game time.
            long dt = Math.Min(now - last, TimeSpan.TicksPerSecond / 3);
            last = now;
            RunFrame(dt, now);
        }
        Shutdown();
    }

    /// <summary>Saves the next drawn frame as PNG (also used by scripted runs).</summary>
    public void CaptureNextFrame(string path)
    {
        screenshotPath = path;
        captureThisFrame = true;
    }

    protected override void PollInput(InputState input)
    {
        UpdateScreenSize();
        DesktopInput.Poll(input);
    }

    protected override void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(Background));
        if (renderers.Count == 0) DrawPlaceholder();
        foreach (var r in renderers)
        {
            try { r(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        if (captureThisFrame && screenshotPath != null)
        {
            SaveScreen(screenshotPath);
            captureThisFrame = false;
        }
        Raylib.EndDrawing();
    }

    protected override void OnReleased()
    {
        if (!windowOpen) return;
        windowOpen = false;
        Raylib.CloseWindow();
    }

    private static void DrawPlaceholder()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, 0, w, h, new Raylib_cs.Color(140, 16, 16, 255), new Raylib_cs.Color(60, 6, 6, 255));
        Raylib.DrawRectangleLinesEx(new Rectangle(8, 8, w - 16, h - 16), 6, new Raylib_cs.Color(212, 175, 55, 255));
        Raylib.DrawCircle(w / 2, h / 2, Math.Min(w, h) / 5f, new Raylib_cs.Color(212, 175, 55, 255));
    }

    /// <summary>Writes the back buffer to a PNG file through .NET, so any path works.</summary>
    private static unsafe void SaveScreen(string path)
    {
        // Drawing is batched: flush it so the read-back sees this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* ext = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            byte* data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (data == null || size <= 0)
            {
                EngineLog.Error($"Screenshot '{path}' could not be encoded.");
                return;
            }
            var bytes = new byte[size];
            Marshal.Copy((IntPtr)data, bytes, 0, size);
            Raylib.MemFree(data);
            string dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void UpdateScreenSize()
    {
        AppInfo.ScreenWidth = Raylib.GetScreenWidth();
        AppInfo.ScreenHeight = Raylib.GetScreenHeight();
    }

    internal static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
