/*
 * Counts drawn frames to check that the host draws when something visible changed and skips the
 * frame otherwise. The `Screen` fixture builds one of each widget and runs frames until drawing
 * stops, which gives every test a quiet starting point. A test then makes one change, steps once
 * and compares `FramesDrawn` with the count taken before. A count taken before the screen is quiet
 * would mix leftover draws with the change under test.
 */
using System.Numerics;
using Engine;

namespace EngineUI.Tests;

/// <summary>A frame draws only when something that shows changed; each kind of change raises the mark.</summary>
public class RedrawTests
{
    private const string RowTemplate = """
        { "name": "Row", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0.5], "AnchorMax": [1, 0.5], "SizeDelta": [0, 100] },
                                         { "type": "Image" } ] }
        """;

    /// <summary>
    /// Holds the widgets that the changes act on. Its constructor returns only after the screen has
    /// settled.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly TempResources Res = new();
        public readonly UiScene Ui = new();
        public readonly Text Text;
        public readonly Image Image;
        public readonly Button Button;
        public readonly ListView List;

        public Screen()
        {
            Res.Write("Items/Row.tpl.json", RowTemplate);
            Text = Ui.Box("label", null, 540, 1700, 600, 100).AddComponent<Text>();
            Text.Content = "财运";
            Image = Ui.ImageBox("picture", null, 200, 200, 100, 100);
            Button = Ui.ButtonBox("button", null, 540, 960);
            List = Ui.Box("list", null, 540, 400, 600, 300).AddComponent<ListView>();
            List.Inertia = false;
            List.ItemTemplates.Add(new ListItemTemplate { Name = "Row", Template = Assets.Load<Template>("Items/Row") });
            // Twenty rows of 100 in a view of 300 leave 1700 to scroll, so the later move to 150
            // is a real change of position.
            List.InitListView(20, (l, i) => l.NewListViewItem("Row"));
            Settle();
        }

        public long Drawn => Ui.Host.FramesDrawn;

        /// <summary>Runs frames until one draws nothing new.</summary>
        public void Settle()
        {
            // Ten frames are the limit, so something that redraws without end fails with an
            // exception and doesn't hang the test.
            for (int i = 0; i < 10; i++)
            {
                long before = Drawn;
                Ui.Host.Step(0.1);
                if (Drawn == before) return;
            }
            throw new InvalidOperationException("the screen never settled");
        }

        public void Dispose()
        {
            Ui.Dispose();
            Res.Dispose();
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "text", "picture", "colour", "layout", "transform", "hidden", "destroyed", "disabled", "order",
        "hover", "tween", "list scroll", "window resized", "shown again",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachKindOfChangeDrawsOneFrameAndAFrameWithoutOneDrawsNothing(string change)
    {
        using var s = new Screen();
        var host = s.Ui.Host;
        // The fixture is settled here, so this first step must draw nothing. That shows the later
        // draw comes from the change and was not already pending.
        long before = s.Drawn;
        host.Step(0.1);
        Assert.True(before == s.Drawn, "a frame with nothing changed was drawn");
        switch (change)
        {
            case "text": s.Text.Content = "招财"; break;
            case "picture": s.Image.Picture = Picture.FromPixels(1, 1, new byte[] { 255, 0, 0, 255 }); break;
            case "colour": s.Image.Color = new Color(1, 0, 0, 1); break;
            case "layout": s.Image.RectTransform.SizeDelta = new Vector2(120, 120); break;
            case "transform": s.Text.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case "hidden": s.Image.Entity.SetActive(false); break;
            case "destroyed": s.Image.Entity.Destroy(); break;
            case "disabled": s.Text.Enabled = false; break;
            case "order": s.Image.Entity.SetAsFirstSibling(); break;
            // The pointer moves onto the centre of the button without pressing it, so hovering is
            // the only change.
            case "hover": host.MovePointer(s.Ui.Screen(540, 960)); break;
            case "tween": Tweens.MoveLocalX(s.Image.Transform, 300, 1f); break;
            case "list scroll": s.List.ScrollPosition = 150; break;
            case "window resized": host.Resize(540, 960); break;
            // The text changes while the window is hidden, and that frame must not draw. The draw
            // expected below comes only after the window is reported as shown again.
            case "shown again":
                host.ReportShown(false);
                s.Text.Content = "hidden";
                host.Step(0.1);
                Assert.True(before == s.Drawn, "a hidden window drew");
                host.ReportShown(true);
                break;
        }
        host.Step(0.1);
        // Exactly one is required: zero means the change went unnoticed, and two or more means a
        // frame was drawn twice.
        Assert.True(s.Drawn == before + 1, $"{change}: {s.Drawn - before} frames drawn");
        if (change == "tween")
        {
            // A moving tween draws every frame until it is done.
            host.Advance(0.5);
            // Half a second at 0.1 s a frame is about five frames. With the one drawn above, a
            // count of at least five leaves room for one frame of rounding.
            Assert.True(s.Drawn >= before + 5, $"the tween drew {s.Drawn - before} frames");
            // Together with the time already run this passes the tween's 1 s, so the screen can
            // settle below.
            host.Advance(1);
        }
        s.Settle();
        long settled = s.Drawn;
        host.Step(0.1);
        Assert.Equal(settled, s.Drawn);
    }

    [Fact]
    public void AnyThreadCanRaiseTheMark()
    {
        using var s = new Screen();
        long before = s.Drawn;
        var t = new Thread(Redraw.Request);
        t.Start();
        // The request must have finished before the step, or the frame could run without seeing
        // it.
        t.Join();
        s.Ui.Host.Step(0.1);
        Assert.Equal(before + 1, s.Drawn);
    }
}
