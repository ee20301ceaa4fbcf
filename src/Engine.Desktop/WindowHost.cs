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
    private readonly WorldRenderer world;
    private readonly DeviceAudio audio;
    private Letterbox viewport;
    private bool charactersLoaded;
    private string screenshotPath;
    private bool captureThisFrame;
    private readonly int width, height;
    private readonly string title;
    private bool windowOpen, released, firstFrameShown;
    private long lastFrameTicks;

    /// <param name="width">Width of the window in pixels.</param>
    /// <param name="height">Height of the window in pixels.</param>
    /// <param name="title">The window's title.</param>
    /// <param name="openWithLoop">
    /// Open the window only when the loop starts, so that the first scene is read first and the pictures it
    /// asks for decode in the background while the window system and OpenGL come up. Nothing may draw or
    /// read the window before then.
    /// </param>
    public WindowHost(int width = 540, int height = 960, string title = "", bool openWithLoop = false) : base(width, height)
    {
        this.width = width;
        this.height = height;
        this.title = title ?? "";
        world = new WorldRenderer(renderer.Textures);
        NativeHeap.ReturnLargeBlocks();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        audio = DeviceAudio.Open();
        // Without a device the recorder stands in: nothing is heard, sources still know what plays.
        AudioOutput.Install(this, audio ?? (IAudioOutput)new AudioRecorder());
        // Until the window is there, the screen is the size asked for.
        UpdateViewport(width, height);
        if (!openWithLoop) Open();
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

    /// <summary>The drawing of the world through the main camera, before the canvases.</summary>
    public WorldRenderer WorldRenderer => world;

    /// <summary>
    /// Runs frames until the window closes or quitting is asked for; with <paramref name="maxFrames"/> &gt; 0
    /// it quits after that many frames, and with <paramref name="screenshot"/> the last frame is saved as PNG.
    /// </summary>
    public void Run(int maxFrames = 0, string screenshot = null)
    {
        screenshotPath = screenshot;
        Open();
        int frames = 0;
        while (!Ended)
        {
            frames++;
            if (maxFrames > 0 && frames >= maxFrames) RequestQuit();
            NextFrame(captureIfQuitting: screenshotPath != null);
        }
        Shutdown();
    }

    private void Open()
    {
        if (windowOpen || released) return;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        windowOpen = Raylib.IsWindowReady();
        if (!windowOpen) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        UpdateViewport();
        lastFrameTicks = clock.Elapsed.Ticks;
    }

    /// <summary>Runs a number of frames and returns, the loop still going (unless the window closed).</summary>
    public void RunFrames(int count)
    {
        Open();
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
        try { world.Draw(viewport.X, viewport.Y, viewport.Width, viewport.Height); }
        catch (Exception e) { EngineLog.Exception(e); }
        try { renderer.Draw(viewport.X, viewport.Y, viewport.Width, viewport.Height); }
        catch (Exception e) { EngineLog.Exception(e); }
        if (captureThisFrame && screenshotPath != null)
        {
            SaveScreen(screenshotPath);
            captureThisFrame = false;
        }
        Raylib.EndDrawing();
        if (!firstFrameShown)
        {
            // How long a player waits for the first picture; the start-up benchmark watches for this line.
            firstFrameShown = true;
            EngineLog.Info($"First frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F3} s after the program started.");
        }
    }

    protected override void OnReleased()
    {
        if (released) return;
        released = true;
        if (windowOpen) world.Dispose();
        if (windowOpen) renderer.Dispose();
        audio?.Dispose();
        if (windowOpen) Raylib.CloseWindow();
        windowOpen = false;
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
    private void UpdateViewport() => UpdateViewport(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void UpdateViewport(int windowWidth, int windowHeight)
    {
        viewport = Letterbox.Fit(windowWidth, windowHeight, ReferenceResolution.X, ReferenceResolution.Y);
        AppInfo.ScreenWidth = viewport.Width;
        AppInfo.ScreenHeight = viewport.Height;
    }

    internal static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
