using System.Numerics;
using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// The widgets of a demonstration scene, made in code on the scene's canvas from the top down: a title,
    /// lines of text, buttons and bars, each named so that a script can find it.
    /// </summary>
    public sealed class DemoPage
    {
        /// <summary>Width of every widget on a page, in canvas units.</summary>
        internal const float Width = 1000f;
        private const float Gap = 18f;
        private static readonly Color Ink = new(1f, 0.95f, 0.86f);
        private static readonly Color ButtonFace = new(0.85f, 0.64f, 0.2f);
        private static readonly Color ButtonInk = new(0.35f, 0.04f, 0.04f);
        private readonly Entity root;
        private float top = 40f;

        /// <param name="canvas">The canvas the page is laid out on.</param>
        /// <param name="title">The page's heading.</param>
        public DemoPage(Entity canvas, string title)
        {
            root = new Entity("DemoPage") { Layer = Layers.UI };
            root.SetParent(canvas);
            var rt = root.AddComponent<RectTransform>();
            rt.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
            AddText("Text_Title", title, 64, TextAlignment.MiddleCenter, new Color(1f, 0.85f, 0.42f));
        }

        /// <summary>The page's root, parent of every widget on it.</summary>
        public Entity Root => root;

        /// <summary>A line of text, left-aligned; taller lines for more than one row.</summary>
        public Text AddText(string name, string content, int fontSize = 40, TextAlignment alignment = TextAlignment.MiddleLeft, Color? color = null, int rows = 1)
        {
            var e = Place(name, fontSize * 1.35f * rows);
            var text = e.AddComponent<Text>();
            text.Content = content;
            text.FontSize = fontSize;
            text.Alignment = rows > 1 ? TextAlignment.UpperLeft : alignment;
            text.Wrap = rows > 1;
            text.Color = color ?? Ink;
            text.RaycastTarget = false;
            return text;
        }

        /// <summary>A button with a label; <paramref name="onClick"/> runs when it is clicked.</summary>
        public Button AddButton(string name, string label, Action onClick)
        {
            var e = Place(name, 100);
            var face = e.AddComponent<Image>();
            face.Color = ButtonFace;
            var button = e.AddComponent<Button>();
            button.TargetGraphic = face;
            button.OnClick.AddListener(onClick);
            var caption = new Entity("Text") { Layer = Layers.UI };
            caption.SetParent(e);
            caption.AddComponent<RectTransform>().Stretch();
            var text = caption.AddComponent<Text>();
            text.Content = label;
            text.FontSize = 44;
            text.Alignment = TextAlignment.MiddleCenter;
            text.Color = ButtonInk;
            text.RaycastTarget = false;
            return button;
        }

        /// <summary>A bar filled from the left by a fraction given to <see cref="DemoBar.Set"/>.</summary>
        public DemoBar AddBar(string name)
        {
            var e = Place(name, 36);
            e.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
            var fill = new Entity("Fill") { Layer = Layers.UI };
            fill.SetParent(e);
            var rt = fill.AddComponent<RectTransform>();
            rt.SetLayout(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
            fill.AddComponent<Image>().Color = new Color(0.98f, 0.78f, 0.25f);
            return new DemoBar(rt);
        }

        /// <summary>An image <paramref name="height"/> units high, its picture shown whole.</summary>
        public Image AddImage(string name, float height)
        {
            var image = Place(name, height).AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            return image;
        }

        /// <summary>Leaves empty space before the next widget.</summary>
        public void Skip(float height) => top += height;

        private Entity Place(string name, float height)
        {
            var e = new Entity(name) { Layer = Layers.UI };
            e.SetParent(root);
            var rt = e.AddComponent<RectTransform>();
            rt.SetLayout(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(Width, height));
            rt.AnchoredPosition = new Vector2(0, -top);
            top += height + Gap;
            return e;
        }
    }
}
