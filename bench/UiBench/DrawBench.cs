using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Image = Engine.Image;
using Color = Raylib_cs.Color;

namespace UiBench;

/// <summary>
/// One frame of the window drawing 200 widgets: 100 pictures (plain and nine-sliced) and 100 Chinese
/// texts, none of which change between frames. The frame without widgets is the floor the window's own
/// clearing and buffer swap cost; the difference is the widgets' share.
/// </summary>
[MemoryDiagnoser]
public class DrawBench
{
    private static readonly string[] Icons = { "UIItem/GongPin/apple", "UIItem/GongPin/hongbao", "UIItem/GongPin/mooncake", "UI/icon_coin" };

    private WindowHost host;
    private UiRenderer renderer;
    private Text changing;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        host = new WindowHost(540, 960, "UiBench");
        // Measure the work, not the wait for the next sixtieth of a second.
        Raylib.SetTargetFPS(0);
        renderer = host.Renderer;
        var canvasEntity = new Entity("Canvas");
        canvasEntity.AddComponent<RectTransform>();
        canvasEntity.AddComponent<CanvasScaler>();
        canvasEntity.AddComponent<Canvas>();
        var sliced = Assets.Load<Picture>("UI/btn_gold");
        for (int i = 0; i < 100; i++)
        {
            float x = 20 + i % 10 * 104, y = 20 + i / 10 * 188;
            var image = Widget(canvasEntity, "Image" + i, x, y, 96, 96).AddComponent<Image>();
            image.Picture = i % 5 == 4 ? sliced : Assets.Load<Picture>(Icons[i % Icons.Length]);
            var text = Widget(canvasEntity, "Text" + i, x, y + 100, 100, 80).AddComponent<Text>();
            text.FontSize = 28;
            text.Alignment = TextAlignment.MiddleCenter;
            text.Content = $"供品{i} 福+{i * 7}";
            changing = text;
        }
        host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameWithoutWidgets()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBrown);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void FrameOf200Widgets()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBrown);
        renderer.Draw(0, 0, 540, 960);
        Raylib.EndDrawing();
    }

    /// <summary>The widgets' drawing calls alone, flushed to the driver, without the buffer swap.</summary>
    [Benchmark]
    public void Draw200Widgets()
    {
        renderer.Draw(0, 0, 540, 960);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>As above with one text changing every frame (its layout is made again).</summary>
    [Benchmark]
    public void Draw200WidgetsOneTextChanging()
    {
        changing.Content = (counter++ & 1) == 0 ? "供品 福+1" : "供品 福+2";
        renderer.Draw(0, 0, 540, 960);
        Rlgl.DrawRenderBatchActive();
    }

    private static Entity Widget(Entity parent, string name, float x, float y, float w, float h)
    {
        var e = new Entity(name);
        e.SetParent(parent);
        var rt = e.AddComponent<RectTransform>();
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h));
        rt.AnchoredPosition = new Vector2(x, y);
        return e;
    }
}
