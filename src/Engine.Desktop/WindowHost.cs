using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The frame loop in a resizable native window at 60 frames per second. Closing the window ends the
/// application (quit callbacks run). Escape belongs to the game, not to the window.
/// </summary>
public sealed class WindowHost : Host
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly UiRenderer renderer = new();
    private readonly DeviceAudio audio;
    private Letterbox viewport;
    private bool charactersLoaded;
    private string screenshotPath;
    private bool captureThisFrame;
    private bool windowOpen;
    private long lastFrameTicks;

    public WindowHost(int width = 540, int height = 960, string title = "") : base(width, height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title ?? "");
        windowOpen = Raylib.IsWindowReady();
        if (!windowOpen) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        audio = DeviceAudio.Open();
        // Without a device the recorder stands in: nothing is heard, sources still know what plays.
        AudioOutput.Install(this, audio ?? (IAudioOutput)new AudioRecorder());
        UpdateViewport();
        lastFrameTicks = clock.Elapsed.Ticks;
    }

    /// <summary>The canvas's design size; the window shows it letterboxed at this aspect.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Colour behind the canvases inside the letterboxed area.</summary>
    public Color Background { get; set; } = new(0.35f, 0.05f, 0.05f, 1f);

    /// <summary>Colour of the bars beside or above the letterboxed area.</summary>
    public Color BarColor { get; set; } = Color.Black;

    /// <summary>The letterboxed area in window pixels (origin top left).</summary>
    public (int X, int Y, int Width, int Height) Viewport => (viewport.X, viewport.Y, viewport.Width, viewport.Height);

    /// <summary>The drawing of the canvases (figures for tests and benchmarks).</summary>
    public UiRenderer Renderer => renderer;

    /// <summary>
    /// Runs frames until the window closes or quitting is asked for; with <paramref name="maxFrames"/> &gt; 0
    /// it quits after that many frames, and with <paramref name="screenshot"/> the last frame is saved as PNG.
    /// </summary>
    public void Run(int maxFrames = 0, string screenshot = null)
    {
        screenshotPath = screenshot;
        int frames = 0;
        while (!Ended)
        {
            frames++;
            if (maxFrames > 0 && frames >= maxFrames) RequestQuit();
            NextFrame(captureIfQuitting: screenshotPath != null);
        }
        Shutdown();
    }

    /// <summary>Runs a number of frames and returns, the loop still going (unless the window closed).</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Ended; i++) NextFrame(captureIfQuitting: false);
    }

    private void NextFrame(bool captureIfQuitting)
    {
        // Closing the window ends the application like a quit: the quit callbacks run in this frame.
        if (Raylib.WindowShouldClose()) RequestQuit();
        if (captureIfQuitting && QuitRequested) captureThisFrame = true;
        long now = clock.Elapsed.Ticks;
        // A long stall (window dragged, debugger) counts as at most a third of a second of game time.
        long dt = Math.Min(now - lastFrameTicks, TimeSpan.TicksPerSecond / 3);
        lastFrameTicks = now;
        RunFrame(dt, now);
    }

    /// <summary>Saves the next drawn frame as PNG (also used by scripted runs).</summary>
    public void CaptureNextFrame(string path)
    {
        screenshotPath = path;
        captureThisFrame = true;
    }

    /// <summary>Puts the system's mouse pointer on a point of the canvases' screen (the letterboxed area).</summary>
    public void MovePointerTo(Vector2 screen) =>
        Raylib.SetMousePosition((int)MathF.Round(viewport.X + screen.X), (int)MathF.Round(viewport.Y + screen.Y));

    protected override void PollInput(InputState input)
    {
        UpdateViewport();
        DesktopInput.Poll(input, new Vector2(viewport.X, viewport.Y));
        audio?.Update();
    }

    protected override void Draw()
    {
        if (!charactersLoaded)
        {
            // Read when the first frame draws, after the program has chosen its resources folder.
            charactersLoaded = true;
            renderer.Preload(ShownCharacters.FromResources(Assets.Root));
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(BarColor));
        Raylib.DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, ToRaylib(Background));
        try { renderer.Draw(viewport.X, viewport.Y, viewport.Width, viewport.Height); }
        catch (Exception e) { EngineLog.Exception(e); }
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
        renderer.Dispose();
        audio?.Dispose();
        Raylib.CloseWindow();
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

    /// <summary>The canvases see the letterboxed area as their screen.</summary>
    private void UpdateViewport()
    {
        viewport = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ReferenceResolution.X, ReferenceResolution.Y);
        AppInfo.ScreenWidth = viewport.Width;
        AppInfo.ScreenHeight = viewport.Height;
    }

    internal static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
