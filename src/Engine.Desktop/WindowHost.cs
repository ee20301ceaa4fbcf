using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The frame loop in a resizable native window. A frame is drawn only when something that shows changed
/// (<see cref="Redraw"/>), and then only the parts of the window that changed (<see cref="DrawOnlyChanges"/>);
/// otherwise it runs its logic and sleeps to its time, 60 frames a second. While
/// the window is minimised or hidden nothing is drawn, the logic runs 10 times a second and the music
/// holds. F11 and Alt+Enter switch fullscreen. Closing the window ends the application (quit callbacks
/// run). Escape belongs to the game, not to the window.
/// </summary>
public sealed class WindowHost : Host
{
    private static readonly long ShownFrameTicks = TimeSpan.TicksPerSecond / 60;
    private static readonly long HiddenFrameTicks = TimeSpan.TicksPerSecond / 10;
    private static readonly long IdleBeforeTrimTicks = TimeSpan.TicksPerSecond * 3;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly UiRenderer renderer = new();
    private readonly WorldRenderer world;
    private readonly FrameComposer composer;
    private readonly OpeningAudio audio;
    private Letterbox viewport;
    private bool charactersLoaded;
    private string screenshotPath;
    private bool captureThisFrame;
    private Action<Exception> captureFailed;
    private readonly string title;
    private WindowPlacement placement;
    private bool windowOpen, released, firstFrameShown, focusKnown;
    private long lastFrameTicks;
    private long drawnFrames, lastDrawTicks;
    private bool trimmed;

    /// <param name="width">Width of the window in pixels.</param>
    /// <param name="height">Height of the window in pixels.</param>
    /// <param name="title">The window's title.</param>
    /// <param name="openWithLoop">
    /// Open the window only when the loop starts, so that the first scene is read first and the pictures it
    /// asks for decode in the background while the window system and OpenGL come up. Nothing may draw or
    /// read the window before then.
    /// </param>
    public WindowHost(int width = 540, int height = 960, string title = "", bool openWithLoop = false)
        : this(new WindowPlacement(width, height), title, openWithLoop) { }

    /// <param name="placement">Size, position and fullscreen to open with (raised to the minimum size).</param>
    /// <param name="title">The window's title.</param>
    /// <param name="openWithLoop">As in the other constructor.</param>
    public WindowHost(WindowPlacement placement, string title = "", bool openWithLoop = false)
        : base(Math.Max(1, placement.Width), Math.Max(1, placement.Height))
    {
        this.placement = placement.AtLeastMinimum();
        this.title = title ?? "";
        world = new WorldRenderer(renderer.Textures);
        composer = new FrameComposer(renderer, world);
        NativeHeap.ReturnLargeBlocks();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        audio = new OpeningAudio();
        AudioOutput.Install(this, audio);
        // Until the window is there, the screen is the size asked for.
        UpdateViewport(this.placement.Width, this.placement.Height);
        ShownChanged += shown => audio.Device?.PauseLoops(!shown);
        if (openWithLoop) GraphicsDriverPreload.Start();
        else Open(readText: false);
    }

    /// <summary>The canvas's design size; the window shows it letterboxed at this aspect.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Colour behind the canvases inside the letterboxed area.</summary>
    public Color Background { get; set; } = new(0.35f, 0.05f, 0.05f, 1f);

    /// <summary>Colour of the bars beside or above the letterboxed area where no backdrop picture covers them.</summary>
    public Color BarColor { get; set; } = Color.Black;

    /// <summary>
    /// Called on the main thread when the connection to the display is gone, inside the window library's
    /// call (nothing may draw); the process then ends with the code it returns. Set before the window opens.
    /// </summary>
    public Func<int> DisplayLost { get; set; }

    /// <summary>A PNG or JPEG file shown as the window's icon; set before the window opens.</summary>
    public string IconFile { get; set; }

    /// <summary>
    /// Windows ends the session (the player logs off or shuts down): raised on the main thread with
    /// "logoff" or "shutdown"; the process may be ended as soon as the handlers return.
    /// </summary>
    public event Action<string> SessionEnding;

    /// <summary>The letterboxed area in window pixels (origin top left).</summary>
    public (int X, int Y, int Width, int Height) Viewport => (viewport.X, viewport.Y, viewport.Width, viewport.Height);

    /// <summary>The drawing of the canvases (figures for tests and benchmarks).</summary>
    public UiRenderer Renderer => renderer;

    /// <summary>The drawing of the world through the main camera, before the canvases.</summary>
    public WorldRenderer WorldRenderer => world;

    /// <summary>
    /// Draw only the parts of the window whose picture changed, into a copy of the frame before (the
    /// picture is the same as drawing it whole); off, every frame is drawn whole, straight to the window.
    /// </summary>
    public bool DrawOnlyChanges
    {
        get => composer.OnlyChanges;
        set => composer.OnlyChanges = value;
    }

    /// <summary>
    /// Keep the last picture in the window's back buffer, showing only the parts that changed, where the
    /// window system allows it (X11 with Mesa); off, or elsewhere, it is kept in a texture and copied to
    /// the window whole each frame. Set before the first frame.
    /// </summary>
    public bool KeepBackBuffer
    {
        get => composer.KeepBackBuffer;
        set => composer.KeepBackBuffer = value;
    }

    /// <summary>
    /// Also draw every frame whole, apart, and compare the two pictures pixel for pixel, counting the
    /// frames that differ in <see cref="DrawFigures"/> (several times slower: for tests).
    /// </summary>
    public bool CheckDrawing
    {
        get => composer.Check;
        set => composer.Check = value;
    }

    /// <summary>What the frames drew: whole or in part, pixels, and the checks' results.</summary>
    public DrawFigures DrawFigures => composer.Figures;

    /// <summary>
    /// The window's size and position while windowed and whether it is fullscreen, as they are now (as
    /// asked for, before the window opens); what a program keeps to open the same way next time.
    /// </summary>
    public WindowPlacement Placement
    {
        get
        {
            if (windowOpen && !released) Track();
            return placement;
        }
    }

    /// <summary>
    /// Runs frames until the window closes or quitting is asked for; with <paramref name="maxFrames"/> &gt; 0
    /// it quits after that many frames, and with <paramref name="screenshot"/> the last frame is saved as PNG.
    /// </summary>
    public void Run(int maxFrames = 0, string screenshot = null)
    {
        screenshotPath = screenshot;
        Open(readText: true);
        int frames = 0;
        while (!Ended)
        {
            frames++;
            if (maxFrames > 0 && frames >= maxFrames) RequestQuit();
            NextFrame(captureIfQuitting: screenshotPath != null);
        }
        Shutdown();
    }

    /// <param name="readText">
    /// Also read the characters the game shows and rasterise the fonts' glyphs meanwhile: only once the
    /// program has chosen its resources folder and built its first screen.
    /// </param>
    private void Open(bool readText)
    {
        if (windowOpen || released) return;
        // The window system and OpenGL take the longest part of the start to come up. Meanwhile the icon
        // is decoded, the window library's handlers are found and the text is made ready, each on its own.
        Task text = null;
        if (readText && !charactersLoaded)
        {
            charactersLoaded = true;
            renderer.GatherText();
            string root = Assets.Root;
            text = Task.Run(() => renderer.Rasterise(ShownCharacters.FromResources(root)));
        }
        string iconFile = IconFile;
        var icon = Task.Run(() => WindowIcon.Read(iconFile));
        var setters = Task.Run(WindowEvents.FindSetters);
        try
        {
            OpenWindow(icon, setters);
        }
        finally
        {
            // The renderer is the worker's alone until it is done.
            text?.GetAwaiter().GetResult();
            if (!windowOpen) WindowIcon.Set(false, icon.GetAwaiter().GetResult());
        }
    }

    private void OpenWindow(Task<Raylib_cs.Image?> icon, Task<Dictionary<string, IntPtr>> setters)
    {
        // Always run: a minimised window keeps its logic going (slowly) rather than stopping the loop.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(placement.Width, placement.Height, title);
        windowOpen = Raylib.IsWindowReady();
        if (!windowOpen) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        if (DisplayLost != null) DisplayLoss.Install(DisplayLost);
        PictureFile.MaxSide = TextureLimit.Query();
        EngineLog.Info($"Textures up to {PictureFile.MaxSide}×{PictureFile.MaxSide} pixels.");
        // The loop paces itself, so that a frame that draws nothing still waits its turn.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (placement.X is int x && placement.Y is int y && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        WindowIcon.Set(true, icon.GetAwaiter().GetResult());
        WindowMessages.SessionEnding = reason => SessionEnding?.Invoke(reason);
        if (!WindowEvents.Install(InputEvents, DesktopInput.KeyCodes, setters.GetAwaiter().GetResult()))
            EngineLog.Warning("Input is read once per frame: a press and release within one frame may be missed.");
        if (placement.Fullscreen) Raylib.ToggleBorderlessWindowed();
        UpdateViewport();
        lastFrameTicks = clock.Elapsed.Ticks;
    }

    /// <summary>Runs a number of frames and returns, the loop still going (unless the window closed).</summary>
    public void RunFrames(int count)
    {
        Open(readText: true);
        for (int i = 0; i < count && !Ended; i++) NextFrame(captureIfQuitting: false);
    }

    private void NextFrame(bool captureIfQuitting)
    {
        long start = clock.Elapsed.Ticks;
        // Closing the window ends the application like a quit (the quit callbacks run in this frame),
        // unless the close handler keeps it running.
        if (Raylib.WindowShouldClose()) RequestClose();
        if (captureIfQuitting && QuitRequested) captureThisFrame = true;
        // A long stall (window dragged, debugger) counts as at most a third of a second of game time.
        long dt = Math.Min(start - lastFrameTicks, TimeSpan.TicksPerSecond / 3);
        lastFrameTicks = start;
        RunFrame(dt, start);
        if (!Ended) ToggleFullscreenOnKeys();
        TrimWhenIdle(start);
        // Sleep out the rest of the frame's time instead of spinning.
        long left = start + (IsShown ? ShownFrameTicks : HiddenFrameTicks) - clock.Elapsed.Ticks;
        if (left > TimeSpan.TicksPerMillisecond && !Ended) Thread.Sleep(TimeSpan.FromTicks(left));
    }

    /// <summary>
    /// Once the picture has stood still for a few seconds, the garbage left by the start or the last change
    /// of screen is collected and the memory it held given back to the system, so a game left idle holds
    /// only what it uses. One collection of a small heap (a few milliseconds) per still period.
    /// </summary>
    private void TrimWhenIdle(long now)
    {
        if (FramesDrawn != drawnFrames)
        {
            drawnFrames = FramesDrawn;
            lastDrawTicks = now;
            trimmed = false;
        }
        else if (!trimmed && now - lastDrawTicks > IdleBeforeTrimTicks)
        {
            trimmed = true;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    private void ToggleFullscreenOnKeys()
    {
        bool alt = Input.IsHeld(Key.LeftAlt) || Input.IsHeld(Key.RightAlt);
        if (!Input.WentDown(Key.F11) && !(alt && Input.WentDown(Key.Enter))) return;
        Track();
        Raylib.ToggleBorderlessWindowed();
        placement = placement with { Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) };
        UpdateViewport();
        Redraw.Request();
    }

    /// <summary>
    /// The minimum size is a hint the window manager enforces; without one (or with one that ignores it)
    /// a window made smaller is put back to the minimum.
    /// </summary>
    private static void KeepMinimumSize()
    {
        Redraw.Request();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight)
            Raylib.SetWindowSize(Math.Max(w, WindowPlacement.MinWidth), Math.Max(h, WindowPlacement.MinHeight));
    }

    /// <summary>Notes the windowed size and position, which fullscreen must not overwrite.</summary>
    private void Track()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        placement = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y, false);
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        // A saved place on a screen that is gone would put the window out of reach.
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (x >= at.X && y >= at.Y && x < at.X + Raylib.GetMonitorWidth(m) - 40 && y < at.Y + Raylib.GetMonitorHeight(m) - 40) return true;
        }
        return false;
    }

    /// <summary>
    /// Saves the next drawn frame as PNG (also used by scripted runs). A file that cannot be written is
    /// handed to <paramref name="failed"/>, or logged as one line without it.
    /// </summary>
    public void CaptureNextFrame(string path, Action<Exception> failed = null)
    {
        screenshotPath = path;
        captureFailed = failed;
        captureThisFrame = true;
    }

    /// <summary>Puts the system's mouse pointer on a point of the canvases' screen (the letterboxed area).</summary>
    public void MovePointerTo(Vector2 screen)
    {
        var at = new Vector2(MathF.Round(viewport.X + screen.X), MathF.Round(viewport.Y + screen.Y));
        Raylib.SetMousePosition((int)at.X, (int)at.Y);
        // The window system reports no move for a pointer placed by the program itself.
        if (WindowEvents.Installed) WindowEvents.Warped(at);
    }

    protected override void PollInput(InputState input)
    {
        Raylib.PollInputEvents();
        if (Raylib.IsWindowResized()) KeepMinimumSize();
        UpdateViewport();
        ReportShown(!Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden());
        // The first look only sets the state: a window that opens without the focus has lost nothing.
        if (focusKnown) ReportFocus(Raylib.IsWindowFocused());
        else ReportFocusQuietly(Raylib.IsWindowFocused());
        focusKnown = true;
        var origin = new Vector2(viewport.X, viewport.Y);
        WindowEvents.Origin = origin;
        if (!WindowEvents.Installed) DesktopInput.Sample(input, origin);
        audio.Device?.Update();
    }

    protected override bool MustDraw => captureThisFrame;

    protected override void Draw()
    {
        if (!charactersLoaded)
        {
            // Read when the first frame draws, after the program has chosen its resources folder.
            charactersLoaded = true;
            renderer.Preload(ShownCharacters.FromResources(Assets.Root));
        }
        bool showing;
        try { showing = composer.Draw(viewport, ToRaylib(BarColor), ToRaylib(Background), captureThisFrame || Redraw.TakeShowAgain()); }
        catch (Exception e)
        {
            // The window keeps the picture it shows; the next frame is drawn whole.
            EngineLog.Exception(e);
            composer.Forget();
            showing = false;
        }
        if (showing)
        {
            if (captureThisFrame && screenshotPath != null)
            {
                // Once per request, written or not: a path that cannot be written must not fail every frame.
                captureThisFrame = false;
                var failed = captureFailed;
                captureFailed = null;
                try
                {
                    SaveScreen(screenshotPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (failed != null) failed(e);
                    else EngineLog.Error($"Screenshot '{screenshotPath}' could not be written: {e.Message}");
                }
            }
            composer.Show();
        }
        composer.EndFrame();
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
        if (windowOpen)
        {
            Track();
            WindowEvents.Detach();
            composer.Dispose();
            world.Dispose();
            renderer.Dispose();
        }
        audio.Device?.Dispose();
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
        var fit = Letterbox.Fit(windowWidth, windowHeight, ReferenceResolution.X, ReferenceResolution.Y);
        if (fit != viewport) Redraw.Request();
        viewport = fit;
        AppInfo.ScreenWidth = viewport.Width;
        AppInfo.ScreenHeight = viewport.Height;
    }

    internal static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
