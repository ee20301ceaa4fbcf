/*
 * Drives the UI host through its input queue, posting events directly, and checks what one frame
 * makes of them. The tests post to `Host.InputEvents`, call `Host.Step` so the frame consumes the
 * batch, then read either the button's state or the frame's `Input` snapshot. Nothing posted has
 * an effect to assert until that step has run, so the order post, step, assert matters throughout.
 */
using System.Numerics;
using Engine;

namespace EngineUI.Tests;

/// <summary>Input as a backend delivers it: events posted to the host's queue between two frames.</summary>
public class EventQueueTests
{
    /// <summary>
    /// Each row holds a label used as the failure message, the switch case to play, and the clicks
    /// expected from it.
    /// </summary>
    public static TheoryData<string, int, int> Gestures => new()
    {
        { "press and release in one frame", 0, 1 },
        { "two clicks in one frame", 1, 2 },
        { "pressed on it, released away", 2, 0 },
        { "released in the next frame", 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void EventsBetweenTwoFramesAreTakenInTheirOrder(string gesture, int which, int clicks)
    {
        using var ui = new UiScene();
        var button = ui.ButtonBox("b", null, 540, 960);
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        // The button is 200 by 100 around (540, 960), so it spans x 440 to 640 and (100, 100) lies
        // well outside it.
        Vector2 on = ui.Screen(540, 960), away = ui.Screen(100, 100);
        var queue = ui.Host.InputEvents;
        ui.Host.Step(0.1);
        switch (which)
        {
            case 0:
                queue.Post(InputEvent.Move(on));
                queue.Post(InputEvent.Down(on));
                queue.Post(InputEvent.Up(on));
                break;
            case 1:
                foreach (var _ in new[] { 1, 2 })
                {
                    queue.Post(InputEvent.Down(on));
                    queue.Post(InputEvent.Up(on));
                }
                break;
            case 2:
                queue.Post(InputEvent.Down(on));
                queue.Post(InputEvent.Move(away));
                queue.Post(InputEvent.Up(away));
                break;
            // The extra step splits the gesture over two frames, so the press has to survive from
            // one frame to the next before the release completes the click.
            case 3:
                queue.Post(InputEvent.Down(on));
                ui.Host.Step(0.1);
                Assert.True(button.IsPressed);
                queue.Post(InputEvent.Up(on));
                break;
        }
        ui.Host.Step(0.1);
        Assert.True(clicks == clicked, gesture);
        Assert.False(button.IsPressed, gesture);
    }

    [Fact]
    public void TheFrameSeesEveryEdgeAndWhereThePointerEndedUp()
    {
        using var ui = new UiScene();
        var queue = ui.Host.InputEvents;
        queue.Post(InputEvent.Down(new Vector2(10, 10)));
        queue.Post(InputEvent.Up(new Vector2(20, 20)));
        queue.Post(InputEvent.Scroll(new Vector2(20, 20), 1));
        queue.Post(InputEvent.Scroll(new Vector2(20, 20), 2));
        queue.Post(InputEvent.KeyChange(Key.F11, true));
        queue.Post(InputEvent.KeyChange(Key.F11, false));
        ui.Host.Step(0.1);
        var input = ui.Host.Input;
        Assert.True(input.WentDown(PointerButton.Primary) && input.WentUp(PointerButton.Primary));
        Assert.False(input.IsHeld(PointerButton.Primary));
        Assert.Equal(new Vector2(20, 20), input.PointerPosition);
        // Wheel movement adds up within a frame, 1 + 2 = 3, where keeping just the last event
        // would give 2.
        Assert.Equal(3, input.Wheel);
        Assert.True(input.WentDown(Key.F11) && input.WentUp(Key.F11) && !input.IsHeld(Key.F11));
        Assert.Equal(6, input.Events.Count);
        // A second frame with nothing posted shows that edges and the event list last for a single
        // frame.
        ui.Host.Step(0.1);
        Assert.Empty(input.Events);
        Assert.False(input.WentDown(Key.F11));
    }

    [Fact]
    public void EventsPostedFromOtherThreadsAllArrive()
    {
        using var ui = new UiScene();
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 500; i++) ui.Host.InputEvents.Post(InputEvent.Scroll(Vector2.Zero, 1));
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joining before the step guarantees that the 4 × 500 scrolls of 1 are posted, so a total
        // below 2000 means a post was lost.
        threads.ForEach(t => t.Join());
        ui.Host.Step(0.1);
        Assert.Equal(2000, ui.Host.Input.Wheel);
    }
}
