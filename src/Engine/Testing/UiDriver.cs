using System.Numerics;

namespace Engine;

/// <summary>
/// Plays the player's part in tests and scripted runs: finds widgets by their entity's name, and
/// clicks, scrolls and drags them through the host's input, so that hit testing, active flags and
/// drawing order decide what is reached, as for a real player.
/// </summary>
public sealed class UiDriver
{
    private readonly Host host;

    public UiDriver(Host host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>Frames run after each change of the pointer (headless host only).</summary>
    public int FramesPerStep { get; set; } = 1;

    /// <summary>
    /// The topmost (last drawn) active button or toggle whose entity is named <paramref name="name"/>,
    /// or null.
    /// </summary>
    public Selectable FindWidget(string name)
    {
        var finder = new WidgetFinder(name);
        UiWalk.WalkAll(ref finder);
        return finder.Found;
    }

    /// <summary>
    /// Every shown (active) button, toggle or slider named <paramref name="name"/>, in reading order: top
    /// to bottom, then left to right.
    /// </summary>
    public List<Selectable> FindWidgets(string name)
    {
        var finder = new WidgetFinder(name) { All = new List<Selectable>() };
        UiWalk.WalkAll(ref finder);
        ReadingOrder.Sort(finder.All);
        return finder.All;
    }

    /// <summary>The <paramref name="n"/>-th (from 1) of <see cref="FindWidgets"/>, or null when there are fewer.</summary>
    public Selectable FindWidget(string name, int n)
    {
        var all = FindWidgets(name);
        return n >= 1 && n <= all.Count ? all[n - 1] : null;
    }

    /// <summary>Like <see cref="FindWidget(string)"/>, but a missing widget is an error that names the visible ones.</summary>
    public Selectable RequireWidget(string name) =>
        FindWidget(name) ?? throw new InvalidOperationException(
            $"No active button or toggle named '{name}' is shown. Shown: {string.Join(", ", ShownWidgetNames())}.");

    /// <summary>Names of the active buttons and toggles, in drawing order.</summary>
    public List<string> ShownWidgetNames()
    {
        var finder = new WidgetFinder(null);
        UiWalk.WalkAll(ref finder);
        return finder.Names;
    }

    /// <summary>The centre of a widget's rectangle in screen pixels (origin top left).</summary>
    public static Vector2 ScreenPoint(Component widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (widget.Transform is not RectTransform rt) throw new ArgumentException($"{widget} has no rectangle.", nameof(widget));
        var canvas = Canvas.Of(widget.Entity);
        var c = rt.CanvasRectCenter();
        return canvas != null ? canvas.CanvasToScreen(c) : c;
    }

    /// <summary>Moves the pointer to the named widget and presses and releases the primary button there.</summary>
    public void Click(string name) => ClickAt(ScreenPoint(RequireWidget(name)));

    public void Click(Component widget) => ClickAt(ScreenPoint(widget));

    /// <summary>A click at a screen point: move, press, release, each followed by frames on the headless host.</summary>
    public void ClickAt(Vector2 screen)
    {
        host.Inject(s => s.PointerPosition = screen);
        Frames();
        host.Inject(s => s.SetButton(PointerButton.Primary, true));
        Frames();
        host.Inject(s => s.SetButton(PointerButton.Primary, false));
        Frames();
    }

    /// <summary>Turns the wheel over a point.</summary>
    public void Scroll(Vector2 screen, float notches)
    {
        host.Inject(s => s.PointerPosition = screen);
        Frames();
        host.Inject(s => s.Wheel += notches);
        Frames();
    }

    /// <summary>Presses at one point, moves to another in <paramref name="steps"/> moves, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        host.Inject(s => s.PointerPosition = from);
        Frames();
        host.Inject(s => s.SetButton(PointerButton.Primary, true));
        Frames();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            host.Inject(s => s.PointerPosition = p);
            Frames();
        }
        host.Inject(s => s.SetButton(PointerButton.Primary, false));
        Frames();
    }

    private void Frames()
    {
        if (host is HeadlessHost h)
            for (int i = 0; i < FramesPerStep; i++) h.Step(h.FrameSeconds);
    }

    private struct WidgetFinder : IUiVisitor
    {
        private readonly string name;
        private Entity lastEntity;

        public WidgetFinder(string name)
        {
            this.name = name;
            Found = null;
            lastEntity = null;
            Names = name == null ? new List<string>() : null;
            All = null;
        }

        /// <summary>When set, every match is gathered here, once each.</summary>
        public List<Selectable> All { get; init; }

        public Selectable Found { get; private set; }

        public List<string> Names { get; }

        public void Visit(Graphic g, in Matrix4x4 world, in Rect rect, in Rect clip, bool clipped, Canvas canvas)
        {
            // A widget is reached through the graphics drawn on it or under it, as a click reaches it;
            // the last one seen is the topmost.
            var e = g.Entity;
            if (e == lastEntity) return;
            lastEntity = e;
            for (var x = e; x != null; x = x.Parent)
            {
                var s = x.GetComponent<Selectable>();
                if (s == null || !s.IsActiveAndEnabled) continue;
                if (Names != null) { if (!Names.Contains(x.Name)) Names.Add(x.Name); }
                else if (x.Name == name)
                {
                    Found = s;
                    if (All != null && !All.Contains(s)) All.Add(s);
                }
                return;
            }
        }
    }
}
