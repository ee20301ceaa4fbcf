using System.Numerics;
using Engine;

namespace EngineUI.Tests;

/// <summary>A headless host with one canvas (scaler, raycaster) and an event system, and helpers to add widgets.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920, float match = 0f)
    {
        Host = new HeadlessHost(width, height) { FrameSeconds = 0.1 };
        var canvasEntity = new Entity("Canvas") { Layer = Layers.UI };
        canvasEntity.AddComponent<RectTransform>();
        var scaler = canvasEntity.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        Canvas = canvasEntity.AddComponent<Canvas>();
        canvasEntity.AddComponent<GraphicRaycaster>();
        new Entity("EventSystem").AddComponent<EventSystem>();
        Driver = new UiDriver(Host);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public UiDriver Driver { get; }

    /// <summary>A child with a rectangle of fixed size, centred on (x, y) of its parent's lower-left corner.</summary>
    public Entity Box(string name, Entity parent, float x, float y, float w, float h)
    {
        var e = new Entity(name);
        e.SetParent(parent ?? Canvas.Entity);
        var rt = e.AddComponent<RectTransform>();
        rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(w, h));
        rt.AnchoredPosition = new Vector2(x, y);
        return e;
    }

    public Image ImageBox(string name, Entity parent, float x, float y, float w, float h) =>
        Box(name, parent, x, y, w, h).AddComponent<Image>();

    public Button ButtonBox(string name, Entity parent, float x, float y, float w = 200, float h = 100)
    {
        var e = Box(name, parent, x, y, w, h);
        e.AddComponent<Image>();
        return e.AddComponent<Button>();
    }

    /// <summary>Screen point (origin top left) of a canvas point.</summary>
    public Vector2 Screen(float x, float y) => Canvas.CanvasToScreen(new Vector2(x, y));

    public void Dispose() => Host.Dispose();
}
