/*
 * Tests pointer input from hit testing up to widget callbacks. UiScene supplies a canvas, a host
 * and a driver; boxes are placed by centre in canvas units with y up, and ui.Screen turns such a
 * point into screen pixels. Some tests ask EventSystem.RaycastAt directly, others send input
 * through the driver or move and press the pointer by hand. Hand-made input needs a Host.Step
 * before its effects are checked. Clicks, toggles, tints, the wheel and drags are judged by what
 * listeners and the Probe component record.
 */
using System.Numerics;
using Engine;

namespace EngineUI.Tests;

public class InputTests
{
    [Fact]
    public void HitTestingPicksTheTopmostActiveRaycastTarget()
    {
        using var ui = new UiScene();
        // Three squares share one centre, so sibling order alone decides which is hit: a later
        // sibling lies above an earlier one.
        var back = ui.ImageBox("back", null, 540, 960, 400, 400);
        var middle = ui.ImageBox("middle", null, 540, 960, 300, 300);
        var front = ui.ImageBox("front", null, 540, 960, 200, 200);
        var point = ui.Screen(540, 960);
        ui.Host.Step(0.1);

        Assert.Same(front, EventSystem.RaycastAt(point));
        // Each change removes the current top candidate in a different way, and the hit falls to
        // the next one below.
        front.RaycastTarget = false;
        Assert.Same(middle, EventSystem.RaycastAt(point));
        middle.Entity.SetActive(false);
        Assert.Same(back, EventSystem.RaycastAt(point));
        // Alpha 0 draws nothing but still blocks; a disabled graphic does not.
        front.RaycastTarget = true;
        front.Color = Color.Clear;
        Assert.Same(front, EventSystem.RaycastAt(point));
        front.Enabled = false;
        Assert.Same(back, EventSystem.RaycastAt(point));
        // Moving an earlier sibling last puts it on top.
        front.Enabled = true;
        back.Entity.SetAsLastSibling();
        Assert.Same(back, EventSystem.RaycastAt(point));
        // The largest box covers 340 to 740 across and 760 to 1160 up, so this corner is empty and
        // the result is null.
        Assert.Null(EventSystem.RaycastAt(ui.Screen(10, 10)));
    }

    [Fact]
    public void AMaskClipsHitsAndAHigherSortingOrderCanvasIsOnTop()
    {
        using var ui = new UiScene();
        var view = ui.Box("view", null, 540, 960, 200, 200);
        view.AddComponent<RectMask>();
        // A child's position counts from its parent's lower-left corner, so (100, 100) centres it
        // in the 200-unit view. It reaches up to 1460, but the mask cuts it off at 1060.
        var inside = ui.ImageBox("big", view, 100, 100, 1000, 1000);
        ui.Host.Step(0.1);
        Assert.Same(inside, EventSystem.RaycastAt(ui.Screen(540, 960)));
        // 1300 is inside the big image and outside the mask.
        Assert.Null(EventSystem.RaycastAt(ui.Screen(540, 1300)));

        // A second canvas made later but sorted lower stays underneath.
        var other = new Entity("Canvas2");
        other.AddComponent<RectTransform>();
        other.AddComponent<CanvasScaler>();
        var c2 = other.AddComponent<Canvas>();
        c2.SortingOrder = -1;
        var under = new Entity("under");
        under.SetParent(other);
        // Fills the second canvas, so this image lies under both test points.
        under.AddComponent<RectTransform>().Stretch();
        var underImage = under.AddComponent<Image>();
        ui.Host.Step(0.1);
        // No raycaster on it: it takes no hits at all.
        Assert.Same(inside, EventSystem.RaycastAt(ui.Screen(540, 960)));
        Assert.Null(EventSystem.RaycastAt(ui.Screen(540, 1300)));
        other.AddComponent<GraphicRaycaster>();
        Assert.Same(inside, EventSystem.RaycastAt(ui.Screen(540, 960)));
        // The mask has clipped the upper image here, so the hit falls through to the lower canvas.
        Assert.Same(underImage, EventSystem.RaycastAt(ui.Screen(540, 1300)));
        // Raising the order reverses the result at the centre without moving anything in the
        // hierarchy.
        c2.SortingOrder = 5;
        Assert.Same(underImage, EventSystem.RaycastAt(ui.Screen(540, 960)));
    }

    [Fact]
    public void AClickReachesOnlyTheButtonOnTopAndOnlyWhenInteractableAndActive()
    {
        using var ui = new UiScene();
        var button = ui.ButtonBox("Btn_Buy", null, 540, 960);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Driver.Click("Btn_Buy");
        Assert.Equal(1, clicks);

        // A picture over the button catches the press.
        var cover = ui.ImageBox("cover", null, 540, 960, 300, 300);
        // Clicks at a point rather than by name, so whatever is on top there receives the press.
        ui.Driver.ClickAt(ui.Screen(540, 960));
        Assert.Equal(1, clicks);
        cover.RaycastTarget = false;
        ui.Driver.ClickAt(ui.Screen(540, 960));
        Assert.Equal(2, clicks);

        button.Interactable = false;
        ui.Driver.ClickAt(ui.Screen(540, 960));
        Assert.Equal(2, clicks);
        button.Interactable = true;

        // A text child of the button passes the click up to it.
        var label = new Entity("label");
        label.SetParent(button.Entity);
        // Covers the button, making the label the graphic that is hit; the count rises only if the
        // click climbs to the parent.
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Text>().Content = "买";
        ui.Driver.ClickAt(ui.Screen(540, 960));
        Assert.Equal(3, clicks);

        button.Entity.SetActive(false);
        Assert.Null(ui.Driver.FindWidget("Btn_Buy"));
        // Clicking an absent widget by name throws, so a script cannot miss it unnoticed. Clicking
        // the bare point below is allowed and simply reaches no button.
        Assert.Throws<InvalidOperationException>(() => ui.Driver.Click("Btn_Buy"));
        ui.Driver.ClickAt(ui.Screen(540, 960));
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void PressingOnAButtonAndReleasingElsewhereIsNoClick()
    {
        using var ui = new UiScene();
        var button = ui.ButtonBox("b", null, 540, 960);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.MovePointer(ui.Screen(540, 960));
        ui.Host.PressPointer();
        // A frame between the press and the move lets the button see the press before the pointer
        // leaves it.
        ui.Host.Step(0.1);
        ui.Host.MovePointer(ui.Screen(100, 100));
        ui.Host.Step(0.1);
        ui.Host.ReleasePointer();
        ui.Host.Step(0.1);
        Assert.Equal(0, clicks);
        // Press and release inside one frame still clicks.
        ui.Host.MovePointer(ui.Screen(540, 960));
        ui.Host.PressPointer();
        ui.Host.ReleasePointer();
        ui.Host.Step(0.1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ButtonListenersAfterRemoveAllThenAddRunOnceAndAFaultyOneDoesNotStopTheOthers()
    {
        using var ui = new UiScene();
        var button = ui.ButtonBox("b", null, 540, 960);
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("old"));
        button.OnClick.AddListener(() => calls.Add("old2"));
        button.OnClick.RemoveAllListeners();
        // Added ahead of the recording listener, so "new" appears only if the exception is
        // contained.
        button.OnClick.AddListener(() => throw new InvalidOperationException("bad listener"));
        button.OnClick.AddListener(() => calls.Add("new"));
        ui.Driver.Click(button);
        Assert.Equal(new[] { "new" }, calls);

        Action a = () => calls.Add("a");
        button.OnClick.AddListener(a);
        // Removal goes by the delegate, so the same instance must be kept; a second identical
        // lambda would be a different one.
        button.OnClick.RemoveListener(a);
        ui.Driver.Click(button);
        // The second "new" comes from this click, and "a" is missing because its listener was
        // removed first.
        Assert.Equal(new[] { "new", "new" }, calls);
    }

    [Fact]
    public void AToggleFiresItsListenersOnlyWhenTheValueChanges()
    {
        using var ui = new UiScene();
        var e = ui.Box("Toggle_Music", null, 540, 960, 100, 100);
        e.AddComponent<Image>();
        var check = ui.ImageBox("check", e, 50, 50, 60, 60);
        var toggle = e.AddComponent<Toggle>();
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // The toggle is already off, so no listener runs, but the check graphic is hidden to
        // match.
        toggle.IsOn = false;
        Assert.Empty(seen);
        Assert.False(check.Enabled);
        toggle.IsOn = true;
        toggle.IsOn = true;
        Assert.Equal(new[] { true }, seen);
        Assert.True(check.Enabled);
        // Changes the value silently, so the first click below turns the toggle on and the second
        // turns it off.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { true }, seen);
        Assert.False(toggle.IsOn);

        ui.Driver.Click("Toggle_Music");
        ui.Driver.Click("Toggle_Music");
        Assert.Equal(new[] { true, true, false }, seen);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void AButtonShowsHoverAndPressedLooksThroughATintThatLeavesItsColourAlone()
    {
        using var ui = new UiScene();
        var button = ui.ButtonBox("b", null, 540, 960);
        var image = (Image)button.TargetGraphic;
        image.Color = new Color(1, 0, 0, 1);
        // With no hover or press the tint changes nothing.
        Assert.Equal(image.Color, image.DrawColor);

        ui.Host.MovePointer(ui.Screen(540, 960));
        ui.Host.Step(0.1);
        Assert.True(button.IsHovered);
        // The image's own red is 1, so the drawn red can be compared directly with the tint's.
        Assert.Equal(button.HoverColor.R, image.DrawColor.R, 3);
        ui.Host.PressPointer();
        ui.Host.Step(0.1);
        Assert.Equal(button.PressedColor.R, image.DrawColor.R, 3);
        // The tint shows only in DrawColor; Color keeps the value the caller gave it.
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        ui.Host.ReleasePointer();
        ui.Host.MovePointer(ui.Screen(10, 10));
        ui.Host.Step(0.1);
        Assert.False(button.IsHovered);
        Assert.Equal(image.Color, image.DrawColor);
    }

    [Fact]
    public void TheDriverFindsTheTopmostOfTwoWidgetsWithOneName()
    {
        using var ui = new UiScene();
        var lower = ui.ButtonBox("Btn_Close", null, 200, 200);
        var upper = ui.ButtonBox("Btn_Close", null, 800, 800);
        // The boxes do not overlap, so topmost means last in sibling order here.
        Assert.Same(upper, ui.Driver.FindWidget("Btn_Close"));
        lower.Entity.SetAsLastSibling();
        Assert.Same(lower, ui.Driver.FindWidget("Btn_Close"));
        var p = UiDriver.ScreenPoint(lower);
        // Screen y runs down from the top, so 200 up from the bottom is 1920 - 200 = 1720.
        Assert.Equal(new Vector2(200, 1920 - 200), p);
    }

    [Fact]
    public void WheelAndDragReachTheirHandlersAndADragCancelsTheClick()
    {
        using var ui = new UiScene();
        var area = ui.ImageBox("area", null, 540, 960, 600, 600);
        var probe = area.Entity.AddComponent<Probe>();
        // Centred in the area, so the wheel and drag below begin on the button. It has no handler
        // for them, and they reach the Probe on its parent.
        var button = ui.ButtonBox("b", area.Entity, 300, 300);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Driver.Scroll(ui.Screen(540, 960), 2);
        Assert.Equal(new[] { "wheel 2" }, probe.Calls);

        // Starts and ends at points given in canvas units, 140 apart and upwards.
        ui.Driver.Drag(ui.Screen(540, 960), ui.Screen(540, 1100), steps: 4);
        // Press and release both belong to the drag, so the button must not count them as a click.
        Assert.Equal(0, clicks);
        Assert.Equal("start", probe.Calls[1]);
        Assert.Equal("end", probe.Calls[^1]);
        // The drag's moves add up to the distance in canvas units.
        Assert.Equal(140f, probe.Dragged, 1);
        // The drag must also release the button's pressed state, or it would go on looking held.
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Logs wheel and drag calls in order. Calls[1] is the drag's start because the wheel entry
    /// comes first.
    /// </summary>
    private sealed class Probe : Component, IWheelHandler, IDragHandler
    {
        public readonly List<string> Calls = new();
        public float Dragged;

        public void OnWheel(PointerEvent e) => Calls.Add("wheel " + e.Wheel);

        public void OnDragStart(PointerEvent e) => Calls.Add("start");

        public void OnDrag(PointerEvent e)
        {
            Calls.Add("drag");
            // Converts each move to canvas units, with up positive, so the sum does not depend on
            // the canvas scale or on the number of steps.
            Dragged += e.CanvasDelta(Canvas.Of(Entity)).Y;
        }

        public void OnDragEnd(PointerEvent e) => Calls.Add("end");
    }
}
