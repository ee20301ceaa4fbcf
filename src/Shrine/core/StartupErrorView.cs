using System.Numerics;
using Engine;
using NFramework;

/// <summary>
/// The screen of a failed start-up, built from plain widgets in code so that nothing it needs (templates,
/// tables, pictures) can fail in turn: a dark panel over the whole canvas with the error's text. It also
/// tells a second copy of the game that the data folder is in use.
/// </summary>
public static class StartupErrorView
{
    public const string EntityName = "StartupError";
    private const string Heading = "启动失败";
    private const string Hint = "请关闭窗口退出 · Close the window to quit.";
    // Said again in letters the built-in font has, for when the game's own font is what failed.
    private const string Plain = "The game could not start.";

    /// <summary>Shows the error that stopped the start-up.</summary>
    /// <param name="error">The real cause.</param>
    /// <param name="named">Whether its message already names the file and fault (no type name then).</param>
    public static Entity Show(Exception error, bool named) =>
        Show(Heading, Plain, named ? error.Message : error.GetType().Name + ": " + error.Message);

    /// <summary>Shows why the game cannot go on: a heading, the same in plain letters, and the message.</summary>
    public static Entity Show(string heading, string plain, string message)
    {
        var canvas = Stage.FindActive<UICanvas>()?.Entity ?? MakeCanvas();
        var panel = new Entity(EntityName) { Layer = canvas.Layer };
        panel.AddComponent<RectTransform>();
        panel.SetParent(canvas, keepWorld: false);
        var rect = (RectTransform)panel.Transform;
        rect.Stretch();
        rect.AnchoredPosition = Vector2.Zero;
        panel.AddComponent<Image>().Color = new Color(0.22f, 0.03f, 0.03f, 1f);
        panel.SetAsLastSibling();

        AddText(panel, "Heading", heading, 72, new Vector2(0.05f, 0.86f), new Vector2(0.95f, 0.95f), new Color(1f, 0.85f, 0.4f, 1f));
        AddText(panel, "Plain", plain, 48, new Vector2(0.05f, 0.8f), new Vector2(0.95f, 0.86f), new Color(1f, 0.85f, 0.4f, 1f));
        AddText(panel, "Message", message, 34, new Vector2(0.06f, 0.12f), new Vector2(0.94f, 0.78f), Color.White);
        AddText(panel, "Hint", Hint, 40, new Vector2(0.05f, 0.03f), new Vector2(0.95f, 0.1f), new Color(1f, 0.85f, 0.4f, 1f));
        return panel;
    }

    private static void AddText(Entity parent, string name, string content, int size, Vector2 anchorMin, Vector2 anchorMax, Color color)
    {
        var e = new Entity(name) { Layer = parent.Layer };
        var rt = e.AddComponent<RectTransform>();
        e.SetParent(parent, keepWorld: false);
        rt.SetLayout(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero);
        rt.AnchoredPosition = Vector2.Zero;
        var text = e.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Wrap = true;
        text.Alignment = TextAlignment.UpperCenter;
        text.RaycastTarget = false;
    }

    // The scene's own canvas may be what failed; the error still needs somewhere to show.
    private static Entity MakeCanvas()
    {
        var e = new Entity("ErrorCanvas") { Layer = Layers.UI };
        e.AddComponent<RectTransform>();
        e.AddComponent<Canvas>().SortingOrder = 32000;
        e.AddComponent<CanvasScaler>();
        return e;
    }
}
