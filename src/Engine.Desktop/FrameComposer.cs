using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the window's frames. What the canvases send is gathered whole each frame and compared with the
/// frame before (<see cref="DamageTracker"/>); only the rectangles that changed are drawn again, with all
/// that lies under and over them, into a copy of the last picture (<see cref="FrameCache"/>), which is
/// then shown. The whole window is drawn when the copy is new, the window or its letterbox changed, the
/// world is seen (its drawing is not tracked), a font's page gained glyphs (its smaller copies change
/// around them), or a text in the window library's own font is on screen (its area is not known).
/// A frame whose picture came out the same draws nothing and is not shown.
/// </summary>
internal sealed class FrameComposer : IDisposable
{
    private readonly UiRenderer ui;
    private readonly WorldRenderer world;
    private readonly DamageTracker tracker = new();
    private readonly DamageRegion damage = new();
    private readonly FrameCache cache = new();
    private FrameCache reference;
    private Letterbox lastViewport;
    private RColor lastBar, lastBackground;
    private bool worldLast, libraryTextLast, tracking;
    private int fontBuildsLast = -1;

    public FrameComposer(UiRenderer ui, WorldRenderer world)
    {
        this.ui = ui;
        this.world = world;
    }

    /// <summary>Draw only what changed (otherwise every frame is drawn whole, straight to the window).</summary>
    public bool OnlyChanges { get; set; } = true;

    /// <summary>Also draw every frame whole, apart, and compare the pictures (slow: for tests).</summary>
    public bool Check { get; set; }

    public DrawFigures Figures { get; } = new();

    /// <summary>
    /// Draws a frame and, unless it came out the same as the one shown and <paramref name="mustShow"/> is
    /// false, begins drawing to the window with it copied there; true then, and the caller ends the drawing
    /// (after a screenshot, say). <see cref="EndFrame"/> follows in either case.
    /// </summary>
    public bool Draw(Letterbox viewport, RColor bar, RColor background, bool mustShow)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (!OnlyChanges)
        {
            tracking = false;
            ui.Gather(viewport.X, viewport.Y, viewport.Width, viewport.Height, null);
            Raylib.BeginDrawing();
            DrawWhole(viewport, bar, background);
            Count(true, (long)w * h);
            return true;
        }
        ui.Gather(viewport.X, viewport.Y, viewport.Width, viewport.Height, tracker);
        bool worldNow = Camera.Main != null, libraryText = ui.GatheredLibraryText;
        int fontBuilds = ui.FontBuilds;
        bool whole = cache.Fit(w, h) | !tracking || viewport != lastViewport || !bar.Equals(lastBar) || !background.Equals(lastBackground)
            || worldNow || worldLast || libraryText || libraryTextLast || fontBuilds != fontBuildsLast;
        tracking = true;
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
        if (!damage.IsEmpty)
        {
            cache.Begin();
            try
            {
                if (damage.IsWhole) DrawWhole(viewport, bar, background);
                else
                {
                    foreach (var r in damage.Rects)
                    {
                        Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
                        Raylib.ClearBackground(bar);
                        Raylib.DrawRectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height, background);
                        Raylib.EndScissorMode();
                        ui.DrawGathered(r);
                    }
                }
            }
            finally
            {
                cache.End();
            }
            Count(damage.IsWhole, damage.Area);
        }
        if (Check) DrawReference(viewport, bar, background);
        Raylib.BeginDrawing();
        cache.Present();
        if (Check) Compare();
        return true;
    }

    /// <summary>The next frame is drawn whole (this one went wrong).</summary>
    public void Forget() => tracking = false;

    /// <summary>Ends the frame drawn (or found unchanged).</summary>
    public void EndFrame() => ui.EndFrame();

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

    private void DrawReference(Letterbox viewport, RColor bar, RColor background)
    {
        reference ??= new FrameCache();
        reference.Fit(cache.Width, cache.Height);
        reference.Begin();
        DrawWhole(viewport, bar, background);
        reference.End();
    }

    /// <summary>Compares what the window is about to show with the whole redraw, red, green and blue.</summary>
    private unsafe void Compare()
    {
        Rlgl.DrawRenderBatchActive();
        byte[] whole = reference.ReadPixels();
        var shown = Raylib.LoadImageFromScreen();
        try
        {
            int w = Math.Min(shown.Width, reference.Width), h = Math.Min(shown.Height, reference.Height);
            var data = (byte*)shown.Data;
            long differing = 0;
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int a = (y * shown.Width + x) * 4, b = (y * reference.Width + x) * 4;
                    if (data[a] == whole[b] && data[a + 1] == whole[b + 1] && data[a + 2] == whole[b + 2]) continue;
                    differing++;
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
            }
            Figures.CheckedFrames++;
            if (differing == 0) return;
            Figures.DifferingFrames++;
            Figures.FirstDifference ??= $"frame {Clock.FrameCount}: {differing} pixels in ({x0}, {y0})–({x1}, {y1})";
        }
        finally
        {
            Raylib.UnloadImage(shown);
        }
    }

    public void Dispose()
    {
        cache.Dispose();
        reference?.Dispose();
    }
}
