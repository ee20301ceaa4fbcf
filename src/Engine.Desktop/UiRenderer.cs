using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws every canvas of the running host into the viewport, back to front: sorting order, then the
/// hierarchy, later siblings over earlier ones; masks clip by scissor. Quads are gathered and drawn in
/// runs of one texture (see <see cref="QuadBatch"/>). Pictures are uploaded once; texts keep their layout
/// until they change, and glyphs a text lacks are added to the font's atlas.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly Dictionary<FontAsset, FontAtlas> atlases = new();
    private readonly HashSet<int> preload = new();
    private readonly QuadBatch batch = new();
    private Letterbox viewport;
    private Rect lastClip;
    private int lastClipId = -1;
    private DamageTracker tracker;
    private Graphic sending; // the graphic whose quads are being gathered
    private bool toldNoFont;

    /// <summary>The uploaded pictures, shared with the world's drawing.</summary>
    internal TextureCache Textures => textures;

    /// <summary>
    /// Draw the middle of a stretched picture that is one opaque colour, enlarged, as a rectangle of that
    /// colour: the same pixels, at a fraction of what sampling the picture costs a software renderer. Off,
    /// every middle is sampled from its picture.
    /// </summary>
    public bool FillPlainMiddles { get; set; } = true;

    /// <summary>Middles of stretched pictures sent as a rectangle of their colour so far.</summary>
    public long PlainMiddlesFilled { get; private set; }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Runs of one texture and clip the last frame was drawn in (about one draw call each).</summary>
    public int RunsLastFrame => batch.RunsLastFlush;

    /// <summary>Passes that rasterised new characters into a font's atlas so far, all fonts together.</summary>
    public int FontBuilds
    {
        get
        {
            int n = 0;
            foreach (var a in atlases.Values) n += a.Builds;
            return n;
        }
    }

    /// <summary>Times a font's page was full and made again larger, all fonts together.</summary>
    public int FontPageGrowths
    {
        get
        {
            int n = 0;
            foreach (var a in atlases.Values) n += a.Version;
            return n;
        }
    }

    /// <summary>Draws the canvases into a viewport of the window (window pixels, origin top left).</summary>
    public void Draw(int viewportX, int viewportY, int viewportWidth, int viewportHeight)
    {
        Gather(viewportX, viewportY, viewportWidth, viewportHeight, null);
        DrawGathered(null);
        EndFrame();
    }

    /// <summary>
    /// Gathers the quads the canvases send for a viewport of the window, drawing nothing yet; with a
    /// <paramref name="tracker"/> each is noted under the graphic that sent it.
    /// </summary>
    internal void Gather(int viewportX, int viewportY, int viewportWidth, int viewportHeight, DamageTracker tracker)
    {
        viewport = new Letterbox(viewportX, viewportY, viewportWidth, viewportHeight);
        lastClipId = -1;
        DrawnLastFrame = 0;
        this.tracker = tracker;
        tracker?.Begin();
        // Characters of changed texts first, so that a font's atlas rasterises once per frame, not once per text.
        var wants = new CharacterWants(this);
        UiWalk.WalkAll(ref wants);
        var painter = new Painter(this);
        UiWalk.WalkAll(ref painter);
    }

    /// <summary>Draws what was gathered, only inside <paramref name="within"/> when given; may be called again.</summary>
    internal void DrawGathered(PixelRect? within) => batch.Draw(within);

    /// <summary>What was gathered, to be drawn in parts.</summary>
    internal QuadBatch Gathered => batch;

    /// <summary>Textures unloaded so far (a new one may then be given the same name).</summary>
    internal int TexturesUnloaded => textures.Unloaded;

    /// <summary>Whether the gathered frame holds a text in the window library's font, whose area is not known exactly.</summary>
    internal bool GatheredLibraryText => batch.HasLibraryText;

    /// <summary>Ends the frame gathered: the batch is emptied and textures replaced during it are freed.</summary>
    internal void EndFrame()
    {
        batch.Clear();
        tracker = null;
        // Fonts rebuilt during the frame kept their old texture for the quads already gathered.
        foreach (var a in atlases.Values) a.ReleaseRetired();
        textures.ReleaseRetired();
    }

    /// <summary>Draws into the whole window.</summary>
    public void Draw() => Draw(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Characters every font's atlas should hold from its first build on (those of the game's data), so that
    /// the first frames do not add to it text by text.
    /// </summary>
    public void Preload(IEnumerable<int> characters)
    {
        foreach (int c in characters) preload.Add(c);
        foreach (var a in atlases.Values) a.Want(preload);
    }

    /// <summary>
    /// Before the window opens: notes the characters of the texts on the canvases now, so that the fonts
    /// they use are known to <see cref="Rasterise"/>.
    /// </summary>
    public void GatherText()
    {
        var wants = new CharacterWants(this);
        UiWalk.WalkAll(ref wants);
    }

    /// <summary>
    /// Adds <paramref name="characters"/> to those preloaded and rasterises the first page of every font
    /// gathered so far in memory, leaving only its upload to the first frame. Uses no GL, so it may run on
    /// another thread while the window opens, as long as nothing else uses the renderer meanwhile.
    /// </summary>
    public void Rasterise(IEnumerable<int> characters)
    {
        Preload(characters);
        foreach (var a in atlases.Values) a.Rasterise();
    }

    internal FontAtlas AtlasFor(FontAsset font)
    {
        if (font == null) return null;
        if (!atlases.TryGetValue(font, out var a)) atlases[font] = a = new FontAtlas(font, preload);
        return a;
    }

    public void Dispose()
    {
        textures.Dispose();
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
    }

    /// <summary>Whether a picture's screen area covers the letterboxed area: it is the scene's background.</summary>
    private bool Covers(in Rect area) =>
        area.X <= viewport.X + 1 && area.Y <= viewport.Y + 1 && area.XMax >= viewport.X + viewport.Width - 1 && area.YMax >= viewport.Y + viewport.Height - 1;

    /// <summary>
    /// Fills the bars beside the letterboxed area with the background picture, widened about the window's
    /// centre until it covers the window, and dimmed, so that the scene seems to go on under a shade
    /// rather than stop at a black edge. A later background (a panel on top) paints over an earlier one.
    /// </summary>
    private void FillBars(Texture2D tex, in Rect area, RColor tint)
    {
        int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        var vp = viewport;
        if (vp.Width >= ww && vp.Height >= wh) return;
        float k = MathF.Max(ww / area.Width, wh / area.Height);
        float cx = ww * 0.5f, cy = wh * 0.5f;
        var dest = new Rectangle(cx + (area.X - cx) * k, cy + (area.Y - cy) * k, area.Width * k, area.Height * k);
        var dim = new RColor((byte)(tint.R * BarShade), (byte)(tint.G * BarShade), (byte)(tint.B * BarShade), tint.A);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        Span<Rect> bars = stackalloc Rect[]
        {
            new Rect(0, 0, vp.X, wh), new Rect(vp.X + vp.Width, 0, ww - vp.X - vp.Width, wh),
            new Rect(vp.X, 0, vp.Width, vp.Y), new Rect(vp.X, vp.Y + vp.Height, vp.Width, wh - vp.Y - vp.Height),
        };
        foreach (var bar in bars)
        {
            if (bar.Width <= 0 || bar.Height <= 0) continue;
            Send(tex, src, dest, Vector2.Zero, 0, dim, bar, bar, ClipId(bar));
        }
    }

    // How bright the widened background is in the bars.
    private const float BarShade = 0.28f;

    /// <summary>Gathers a quad (no texture: a rectangle of colour), noting it under the graphic that sends it.</summary>
    private void Send(Texture2D tex, Rectangle src, Rectangle dest, Vector2 origin, float degrees, RColor tint, in Rect bounds, in Rect clip, int clipId)
    {
        batch.Add(tex, src, dest, origin, degrees, tint, bounds, clipId);
        tracker?.Note(sending, new DrawnQuad(tex.Id, src, dest, origin, degrees, tint, clipId >= 0 ? clip : default, bounds));
    }

    private int ClipId(in Rect screenClip)
    {
        if (lastClipId >= 0 && lastClip == screenClip) return lastClipId;
        lastClip = screenClip;
        return lastClipId = batch.Clip(screenClip);
    }

    /// <summary>The place of a graphic on screen: its pivot point, axis scales and turn, and its clip.</summary>
    private struct Frame
    {
        public Vector2 Pivot;
        public float Sx, Sy;
        public bool Mirrored; // in x, before the turn
        public float CanvasScale; // screen pixels per canvas unit, before the graphic's own scaling
        public float Degrees;
        public float Cos, Sin;
        public Rect ClipRect;
        public int Clip;

        /// <summary>
        /// A local rectangle (y up) as a destination (y down) and origin for the drawing calls. Mirrored,
        /// the rectangle lies on the other side of the pivot (its source is then drawn flipped).
        /// </summary>
        public readonly void Map(in Rect r, out Rectangle dest, out Vector2 origin)
        {
            float x = (Mirrored ? -r.XMax : r.X) * Sx, y = -r.YMax * Sy;
            dest = new Rectangle(Pivot.X, Pivot.Y, r.Width * Sx, r.Height * Sy);
            origin = new Vector2(-x, -y);
        }

        /// <summary>The screen area a local rectangle covers once turned and clipped.</summary>
        public readonly Rect AreaOf(in Rect r)
        {
            float x0 = (Mirrored ? -r.XMax : r.X) * Sx, x1 = (Mirrored ? -r.X : r.XMax) * Sx, y0 = -r.YMax * Sy, y1 = -r.Y * Sy;
            Rect a;
            if (Degrees == 0) a = new Rect(Pivot.X + x0, Pivot.Y + y0, x1 - x0, y1 - y0);
            else
            {
                // The corners turned about the pivot, as the drawing calls turn them.
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                for (int i = 0; i < 4; i++)
                {
                    float x = (i & 1) == 0 ? x0 : x1, y = (i & 2) == 0 ? y0 : y1;
                    float tx = x * Cos - y * Sin, ty = x * Sin + y * Cos;
                    minX = MathF.Min(minX, tx); maxX = MathF.Max(maxX, tx);
                    minY = MathF.Min(minY, ty); maxY = MathF.Max(maxY, ty);
                }
                a = new Rect(Pivot.X + minX, Pivot.Y + minY, maxX - minX, maxY - minY);
            }
            return Clip >= 0 ? Rect.Intersect(a, ClipRect) : a;
        }
    }

    private struct CharacterWants : IUiVisitor
    {
        private readonly UiRenderer r;

        public CharacterWants(UiRenderer renderer) => r = renderer;

        public void Visit(Graphic g, in Matrix4x4 world, in Rect rect, in Rect clip, bool clipped, Canvas canvas)
        {
            if (g is not Text text || text.Content.Length == 0) return;
            var atlas = r.AtlasFor(text.EffectiveFont);
            if (atlas == null) return;
            if (text.BackendState is not TextLayout layout) text.BackendState = layout = new TextLayout();
            if (layout.IsCurrent(text, atlas, rect)) return;
            layout.Decode(text.Content);
            atlas.Want(layout.Codepoints.AsSpan(0, layout.Count));
        }
    }

    private struct Painter : IUiVisitor
    {
        private readonly UiRenderer r;

        public Painter(UiRenderer renderer) => r = renderer;

        public void Visit(Graphic g, in Matrix4x4 world, in Rect rect, in Rect clip, bool clipped, Canvas canvas)
        {
            var color = g.DrawColor;
            if (color.A <= 0.002f || rect.Width <= 0 || rect.Height <= 0) return;
            var vp = r.viewport;
            float s = canvas.ScaleFactor;
            // Canvas units (y up, origin lower left) to window pixels (y down) through the letterbox.
            Vector2 ToScreen(Vector2 c) => new(vp.X + c.X * s, vp.Y + vp.Height - c.Y * s);

            var bounds = ScreenBounds(UiWalk.BoundsOf(world, rect));
            int clipId = -1;
            Rect screenClip = default;
            if (clipped)
            {
                screenClip = ScreenBounds(clip);
                if (screenClip.IsEmpty || !screenClip.Overlaps(bounds)) return;
                clipId = r.ClipId(screenClip);
            }
            else if (!bounds.Overlaps(new Rect(vp.X, vp.Y, vp.Width, vp.Height))) return;

            var axes = ScreenAxes.Of(world);
            float degrees = axes.Degrees;
            var frame = new Frame
            {
                Pivot = ToScreen(new Vector2(world.M41, world.M42)),
                Sx = axes.ScaleX * s,
                Sy = axes.ScaleY * s,
                Mirrored = axes.MirroredX,
                CanvasScale = s,
                Degrees = degrees,
                Cos = MathF.Cos(degrees * MathF.PI / 180f),
                Sin = MathF.Sin(degrees * MathF.PI / 180f),
                ClipRect = screenClip,
                Clip = clipId,
            };

            var tint = WindowHost.ToRaylib(color);
            r.sending = g;
            if (g is Image image) DrawImage(image, rect, frame, tint);
            else if (g is Text text) DrawText(text, rect, frame, tint);
            r.DrawnLastFrame++;

            Rect ScreenBounds(in Rect c)
            {
                var a = ToScreen(new Vector2(c.X, c.YMax));
                return new Rect(a.X, a.Y, c.Width * s, c.Height * s);
            }
        }

        private void Quad(Texture2D tex, Rectangle src, in Rect local, in Frame f, RColor tint)
        {
            f.Map(local, out var dest, out var origin);
            // A source of negative width is drawn flipped left to right.
            if (f.Mirrored) src = new Rectangle(src.X, src.Y, -src.Width, src.Height);
            r.Send(tex, src, dest, origin, f.Degrees, tint, f.AreaOf(local), f.ClipRect, f.Clip);
        }

        private void DrawImage(Image image, in Rect rect, in Frame f, RColor tint)
        {
            var pic = image.Picture;
            if (pic == null)
            {
                f.Map(rect, out var dest, out var origin);
                r.Send(default, default, dest, origin, f.Degrees, tint, f.AreaOf(rect), f.ClipRect, f.Clip);
                return;
            }
            // Sizes below are in picture pixels; the texture may hold a smaller level of the picture.
            float w = pic.Width, h = pic.Height;
            if (!pic.HasBorder)
            {
                var drawn = image.DrawRect(rect);
                var tex = r.textures.Get(pic, drawn.Width * f.Sx, drawn.Height * f.Sy, f.CanvasScale);
                if (tex.Id == 0) return;
                var area = f.AreaOf(drawn);
                if (f.Clip < 0 && f.Degrees == 0 && !f.Mirrored && r.Covers(area)) r.FillBars(tex, area, tint);
                Quad(tex, new Rectangle(0, 0, tex.Width, tex.Height), drawn, f, tint);
                return;
            }
            // Nine slices: corners keep their size (shrunk together when the rectangle is too small).
            var b = pic.Border; // left, bottom, right, top, in picture pixels = canvas units
            float k = MathF.Min(1, MathF.Min(rect.Width / MathF.Max(1, b.X + b.Z), rect.Height / MathF.Max(1, b.Y + b.W)));
            float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
            // The most any slice is enlarged, corners or the stretched middle, sets the level it needs.
            float growX = MathF.Max(k, (rect.Width - l - ri) / MathF.Max(1, w - b.X - b.Z));
            float growY = MathF.Max(k, (rect.Height - bo - t) / MathF.Max(1, h - b.Y - b.W));
            var texture = r.textures.Get(pic, w * growX * f.Sx, h * growY * f.Sy, f.CanvasScale);
            if (texture.Id == 0) return;
            float fx = texture.Width / w, fy = texture.Height / h;
            // A rectangle of the middle's colour draws what the tinted picture draws only while the tint keeps
            // that colour (white, any alpha).
            var plain = r.FillPlainMiddles && tint.R == 255 && tint.G == 255 && tint.B == 255 ? r.textures.PlainMiddleOf(pic) : null;
            Span<float> dx = stackalloc float[] { rect.X, rect.X + l, rect.XMax - ri, rect.XMax };
            Span<float> dy = stackalloc float[] { rect.Y, rect.Y + bo, rect.YMax - t, rect.YMax };
            Span<float> sx = stackalloc float[] { 0, b.X, w - b.Z, w };
            Span<float> sy = stackalloc float[] { h, h - b.Y, b.W, 0 }; // picture rows run downwards
            for (int row = 0; row < 3; row++)
            {
                for (int col = 0; col < 3; col++)
                {
                    var dst = new Rect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                    if (dst.Width <= 0 || dst.Height <= 0) continue;
                    var src = new Rectangle(sx[col] * fx, sy[row + 1] * fy, (sx[col + 1] - sx[col]) * fx, (sy[row] - sy[row + 1]) * fy);
                    if (src.Width <= 0 || src.Height <= 0) continue;
                    // Enlarged (or at its size), the middle is sampled from its own level only, all one colour.
                    if (row == 1 && col == 1 && plain is { } c && MathF.Abs(dst.Width * f.Sx) >= src.Width && MathF.Abs(dst.Height * f.Sy) >= src.Height)
                    {
                        f.Map(dst, out var dest, out var origin);
                        r.Send(default, default, dest, origin, f.Degrees, new RColor(c.R, c.G, c.B, tint.A), f.AreaOf(dst), f.ClipRect, f.Clip);
                        r.PlainMiddlesFilled++;
                        continue;
                    }
                    Quad(texture, src, dst, f, tint);
                }
            }
        }

        private void DrawText(Text text, in Rect rect, in Frame f, RColor tint)
        {
            if (text.Content.Length == 0) return;
            var atlas = r.AtlasFor(text.EffectiveFont);
            if (atlas == null)
            {
                if (!r.toldNoFont && text.Font == null)
                {
                    r.toldNoFont = true;
                    EngineLog.Warning($"No font to draw texts with: {Assets.WhereLooked(Text.DefaultFontPath, typeof(FontAsset))}. Texts are drawn with the window's built-in font, Latin letters only; put a TrueType font there.");
                }
                f.Map(rect, out var dest, out var origin);
                r.batch.AddLibraryText(text.Content, dest.X - origin.X, dest.Y - origin.Y, dest.Width, text.FontSize * f.Sy, tint);
                return;
            }
            if (text.BackendState is not TextLayout layout) text.BackendState = layout = new TextLayout();
            if (!layout.IsCurrent(text, atlas, rect)) layout.Build(text, atlas, rect);
            var tex = atlas.Texture;
            float k = layout.Scale;
            const float pad = FontAtlas.Padding;
            for (int i = 0; i < layout.Count; i++)
            {
                int line = layout.LineOf[i];
                int gi = layout.Glyph[i];
                if (line < 0 || gi < 0 || layout.Codepoints[i] == ' ') continue;
                ref readonly var glyph = ref atlas[gi];
                var rec = glyph.Rec;
                // Canvas units: x from the rectangle's left, y down from its top.
                float gx = rect.X + layout.LineX[line] + layout.X[i] + (glyph.OffsetX - pad) * k;
                float top = layout.TopOffset + line * layout.LineAdvance + (glyph.OffsetY - pad) * k;
                float gw = (rec.Width + 2 * pad) * k, gh = (rec.Height + 2 * pad) * k;
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                Quad(tex, src, new Rect(gx, rect.YMax - top - gh, gw, gh), f, tint);
            }
        }
    }
}
