using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the window's frames. What the canvases send is gathered whole each frame and compared with the
/// frame before (<see cref="DamageTracker"/>); only the rectangles that changed are drawn again, with all
/// that lies under and over them, over a kept copy of the last picture, and only they are shown anew.
/// The copy is the window's back buffer where it can be kept (<see cref="KeptBackBuffer"/>), else a
/// texture of the window's size (<see cref="FrameCache"/>), copied whole to the window every frame.
/// The whole window is drawn when the copy is new, the window or its letterbox changed, the world is
/// seen (its drawing is not tracked), a font's page gained glyphs (its smaller copies change around
/// them), or a text in the window library's own font is on screen (its area is not known). A frame whose
/// picture came out the same draws nothing and is not shown.
/// </summary>
internal sealed class FrameComposer : IDisposable
{
    private readonly UiRenderer ui;
    private readonly WorldRenderer world;
    private readonly DamageTracker tracker = new();
    private readonly DamageRegion damage = new();
    private readonly KeptUnderlay underlay = new();
    private FrameCache cache, reference;
    private KeptBackBuffer kept;
    private bool keptChosen;
    private Letterbox lastViewport;
    private RColor lastBar, lastBackground;
    private (int W, int H) lastSize, lastBuffer;
    private bool worldLast, libraryTextLast, tracking, showWhole;
    private int fontBuildsLast = -1;
    private int unloadsLast = -1;
    private int swapFrames, framesSinceResize;
    private bool swapping, swappedLast;

    // About half a second of frames.
    private const int SwapFramesAfterResize = 30;

    public FrameComposer(UiRenderer ui, WorldRenderer world)
    {
        this.ui = ui;
        this.world = world;
    }

    /// <summary>Draw only what changed (otherwise every frame is drawn whole, straight to the window).</summary>
    public bool OnlyChanges { get; set; } = true;

    /// <summary>Keep the last picture in the window's back buffer where the window system allows it.</summary>
    public bool KeepBackBuffer { get; set; } = true;

    /// <summary>Also draw every frame whole, apart, and compare the pictures (slow: for tests).</summary>
    public bool Check { get; set; }

    public DrawFigures Figures { get; } = new();

    /// <summary>
    /// Draws a frame and, unless it came out the same as the one shown and <paramref name="mustShow"/> is
    /// false, leaves the window drawing, to be ended with <see cref="Show"/> (after a screenshot, say);
    /// true then. <see cref="EndFrame"/> follows in either case.
    /// </summary>
    public bool Draw(Letterbox viewport, RColor bar, RColor background, bool mustShow)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (!OnlyChanges)
        {
            tracking = false;
            swapping = false;
            ui.Gather(viewport.X, viewport.Y, viewport.Width, viewport.Height, null);
            Raylib.BeginDrawing();
            DrawWhole(viewport, bar, background);
            Count(true, (long)w * h);
            showWhole = true;
            return true;
        }
        if (!keptChosen)
        {
            keptChosen = true;
            kept = KeepBackBuffer ? KeptBackBuffer.TryCreate() : null;
            cache = kept == null ? new FrameCache() : null;
            EngineLog.Info(kept != null ? "Frames are drawn in parts into the kept back buffer." : "Frames are drawn in parts into the kept texture.");
        }
        ui.Gather(viewport.X, viewport.Y, viewport.Width, viewport.Height, tracker);
        bool worldNow = Camera.Main != null, libraryText = ui.GatheredLibraryText;
        int fontBuilds = ui.FontBuilds;
        bool fresh = cache?.Fit(w, h) ?? false;
        var buffer = kept?.Size ?? (w, h);
        // After a resize (and while the window opens) the window system's buffer may not have its new size
        // yet: frames are swapped whole, as without a kept copy, until the sizes have held for a while.
        bool resized = (w, h) != lastSize || buffer != lastBuffer || buffer != (w, h);
        if (resized) swapFrames = SwapFramesAfterResize;
        framesSinceResize = resized ? 0 : framesSinceResize + 1;
        bool whole = fresh || !tracking || resized || swappedLast || viewport != lastViewport || !bar.Equals(lastBar) || !background.Equals(lastBackground)
            || worldNow || worldLast || libraryText || libraryTextLast || fontBuilds != fontBuildsLast;
        tracking = true;
        lastSize = (w, h);
        lastBuffer = buffer;
        lastViewport = viewport;
        lastBar = bar;
        lastBackground = background;
        worldLast = worldNow;
        libraryTextLast = libraryText;
        fontBuildsLast = fontBuilds;

        damage.Begin(w, h);
        tracker.Collect(damage);
        if (whole) damage.AddWhole();
        damage.Finish();
        if (damage.IsEmpty && !mustShow)
        {
            Figures.UnchangedFrames++;
            return false;
        }
        showWhole = mustShow || damage.IsWhole;
        swapping = kept != null && swapFrames > 0;
        swappedLast = swapping;
        if (swapping) swapFrames--;
        if (kept != null)
        {
            Raylib.BeginDrawing();
            DrawDamage(viewport, bar, background);
        }
        else
        {
            if (!damage.IsEmpty)
            {
                cache.Begin();
                try { DrawDamage(viewport, bar, background); }
                finally { cache.End(); }
            }
            Raylib.BeginDrawing();
            cache.Present();
        }
        if (Check) CheckAgainstWhole(viewport, bar, background, w, h);
        return true;
    }

    /// <summary>Shows the frame drawn: the parts that changed, or all of it.</summary>
    public void Show()
    {
        if (kept == null || !OnlyChanges || swapping)
        {
            Raylib.EndDrawing();
            return;
        }
        // The buffer's size changed while the frame was drawn: the copy could reach outside what the
        // window system holds, so this frame is swapped.
        var size = kept.Size;
        if (size != lastBuffer || size != lastSize)
        {
            Raylib.EndDrawing();
            swapFrames = SwapFramesAfterResize;
            swappedLast = true;
            return;
        }
        if (showWhole) kept.Show(new PixelRect(0, 0, size.Width, size.Height), size);
        else foreach (var r in damage.Rects) kept.Show(r, size);
    }

    /// <summary>The next frame is drawn whole (this one went wrong).</summary>
    public void Forget() => tracking = false;

    /// <summary>Ends the frame drawn (or found unchanged).</summary>
    public void EndFrame() => ui.EndFrame();

    private void DrawDamage(Letterbox viewport, RColor bar, RColor background)
    {
        if (damage.IsEmpty) return;
        // A texture unloaded may come back under the same name with other pixels.
        int unloads = ui.TexturesUnloaded;
        if (damage.IsWhole || unloads != unloadsLast) underlay.Forget();
        unloadsLast = unloads;
        if (damage.IsWhole) DrawWhole(viewport, bar, background);
        else
        {
            void Fill(PixelRect r)
            {
                Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
                Raylib.ClearBackground(bar);
                Raylib.DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, background);
                Raylib.EndScissorMode();
            }
            foreach (var r in damage.Rects)
            {
                // The layers under a list are kept where the picture is kept in the back buffer.
                if (kept != null) underlay.Draw(ui.Gathered, r, kept.Size.Height, Fill);
                else
                {
                    Fill(r);
                    ui.DrawGathered(r);
                }
            }
        }
        Count(damage.IsWhole, damage.Area);
        Figures.UnderlaysReused = underlay.Reused;
        Figures.UnderlaysFilled = underlay.Filled;
    }

    private void DrawWhole(Letterbox viewport, RColor bar, RColor background)
    {
        Raylib.ClearBackground(bar);
        Raylib.DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, background);
        try { world.Draw(viewport.X, viewport.Y, viewport.Width, viewport.Height); }
        catch (Exception e) { EngineLog.Exception(e); }
        ui.DrawGathered(null);
    }

    private void Count(bool whole, long pixels)
    {
        if (whole) Figures.WholeFrames++;
        else Figures.PartialFrames++;
        Figures.PixelsLastFrame = pixels;
        Figures.PixelsDrawn += pixels;
    }

    /// <summary>
    /// Compares the picture about to be shown (the kept copy) with the same frame drawn whole onto the same kind of
    /// target (a texture's rows and the window's are rasterised the other way up, so a turned edge can
    /// fall a pixel apart between them). Drawn over the back buffer, the whole redraw is what is shown.
    /// </summary>
    private void CheckAgainstWhole(Letterbox viewport, RColor bar, RColor background, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        byte[] shown, whole;
        string windowDiffers = null;
        if (kept != null)
        {
            shown = ReadScreen();
            DrawWhole(viewport, bar, background);
            Rlgl.DrawRenderBatchActive();
            whole = ReadScreen();
        }
        else
        {
            // The kept texture, not the window: right after a resize the window's buffer may not have its
            // new size yet. Once the size has held (a window being resized reads back at another size),
            // what was copied to the window must be the texture itself.
            shown = cache.ReadPixels();
            if (framesSinceResize > SwapFramesAfterResize && ReadScreen() is { } screen && screen.Length == shown.Length
                && Difference(screen, shown, w) is { } d)
                windowDiffers = "the window is not the kept texture: " + d;
            reference ??= new FrameCache();
            reference.Fit(w, h);
            reference.Begin();
            DrawWhole(viewport, bar, background);
            reference.End();
            whole = reference.ReadPixels();
        }
        Figures.CheckedFrames++;
        string differs = Difference(shown, whole, w) ?? windowDiffers;
        if (differs == null) return;
        Figures.DifferingFrames++;
        Figures.FirstDifference ??= $"frame {Clock.FrameCount}: {differs}";
    }

    /// <summary>Where two pictures of rows <paramref name="w"/> wide differ in colour, or null when they do not.</summary>
    private static string Difference(byte[] a, byte[] b, int w)
    {
        long differing = 0;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int i = 0; i + 3 < Math.Min(a.Length, b.Length); i += 4)
        {
            if (a[i] == b[i] && a[i + 1] == b[i + 1] && a[i + 2] == b[i + 2]) continue;
            differing++;
            int x = i / 4 % w, y = i / 4 / w;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        if (differing == 0 && a.Length == b.Length) return null;
        return $"{differing} pixels in ({x0}, {y0})–({x1}, {y1})";
    }

    /// <summary>The window's back buffer, top row first, red, green, blue and alpha.</summary>
    private static unsafe byte[] ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        cache?.Dispose();
        reference?.Dispose();
        underlay.Dispose();
    }
}
