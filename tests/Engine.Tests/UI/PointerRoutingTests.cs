/*
 * Checks which object receives a pointer's events, and when a press turns into a click, a drag, a
 * hover or a pan of the world. Recorder components on the objects log the events they get as
 * words, so the tests compare both which events came and their order. The fixture's Tap and Drag
 * play whole gestures over several frames, while tests that need a pointer held down edit the
 * input's pointer list and step by themselves. Among overlapping targets the one drawn last should
 * win, unless a setting takes it out of the hit test.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Input;
using Engine.Scene;
using Engine.UI;

public class PointerRoutingTests
{
    // At 1080x1920 the canvas scale is 1: canvas units are screen pixels, the centre is (540, 960).
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// The image gives the pointer something to hit. The recorder sits on the same object as the
    /// button, so it logs the events that arrive there, whether or not the button acts on them.
    /// </summary>
    private static (Button Button, PointerRecorder Recorder) MakeButton(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = UiFixture.Centered(name, parent, position, size);
        rect.With<Image>();
        var button = rect.With<Button>();
        return (button, rect.With<PointerRecorder>());
    }

    [Fact]
    public void Only_the_topmost_raycast_target_gets_down_up_and_click()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var (below, belowEvents) = MakeButton("Below", canvas.Transform, Vector2.Zero, new(300, 300));
        var (above, aboveEvents) = MakeButton("Above", canvas.Transform, new(50, 0), new(300, 300));
        // Covers both buttons and is drawn last, so it would take each tap if its RaycastTarget
        // were left on.
        var overlay = UiFixture.Centered("Label", canvas.Transform, Vector2.Zero, new(1000, 1000)).With<Image>();
        overlay.RaycastTarget = false;
        var clicks = new List<string>();
        below.OnClick.AddListener(() => clicks.Add("below"));
        above.OnClick.AddListener(() => clicks.Add("above"));

        // The buttons span x 390 to 690 and 440 to 740. This tap, at 560, lies on both and goes to
        // the later sibling.
        host.Tap(Centre + new Vector2(20, 0));
        Assert.Equal(["down", "up", "click"], aboveEvents.Events);
        Assert.Empty(belowEvents.Events);

        // At x 410 only the lower button is under the pointer.
        host.Tap(Centre + new Vector2(-130, 0));
        Assert.Equal(["down", "up", "click"], belowEvents.Events);
        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void A_release_off_the_pressed_button_or_a_drag_that_another_object_takes_clicks_nothing()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var list = UiFixture.Centered("List", canvas.Transform, Vector2.Zero, new(800, 800));
        list.With<Image>();
        var listEvents = list.With<DragRecorder>();
        var (_, buttonEvents) = MakeButton("Row", list, Vector2.Zero, new(200, 100));

        // Starts on the row and ends 300 pixels higher, far outside its half height of 50 but
        // still on the list, which reaches 400 from the centre.
        host.Drag(Centre, Centre + new Vector2(0, 300));

        // The pressed button still gets its release, so it can leave the pressed state, but no
        // click. The drag goes to the parent that handles drags.
        Assert.Equal(["down", "up"], buttonEvents.Events);
        Assert.Equal("begin", listEvents.Events[0]);
        Assert.Contains("drag", listEvents.Events);
        // The number of drag events depends on the steps of the gesture, so only the first and
        // last entries are fixed.
        Assert.Equal("end", listEvents.Events[^1]);
        Assert.DoesNotContain("click", listEvents.Events);
    }

    [Fact]
    public void A_pointer_moving_from_one_element_to_another_exits_the_first_and_enters_the_second()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var panel = UiFixture.Centered("Panel", canvas.Transform, Vector2.Zero, new(800, 400));
        panel.With<Image>();
        var panelHover = panel.With<HoverRecorder>();
        var left = UiFixture.Centered("Left", panel, new(-200, 0), new(300, 300));
        left.With<Image>();
        var leftHover = left.With<HoverRecorder>();
        var right = UiFixture.Centered("Right", panel, new(200, 0), new(300, 300));
        right.With<Image>();
        var rightHover = right.With<HoverRecorder>();

        // The left element ends at -50 and the right one starts at +50, with the panel in the gap
        // between them. The panel counts as entered while the pointer is on one of its children.
        host.Drag(Centre + new Vector2(-200, 0), Centre + new Vector2(200, 0), steps: 2);

        Assert.Equal(["enter", "exit"], leftHover.Events);
        // The right element is exited by the release, since the pointer ends its path on it.
        Assert.Equal(["enter", "exit"], rightHover.Events);
        Assert.Equal(["enter", "exit"], panelHover.Events); // the panel holds both, so it is left only at the release
    }

    [Fact]
    public void A_canvas_group_with_interactable_off_blocks_clicks_but_the_press_still_arrives()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var panel = UiFixture.Centered("Panel", canvas.Transform, Vector2.Zero, new(600, 600));
        var group = panel.With<CanvasGroup>();
        var (button, events) = MakeButton("Button", panel, Vector2.Zero, new(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        host.Tap(Centre);
        Assert.Equal(0, clicks);
        // The events still reach the object, and it is the button that declines to act on the
        // click. Its own setting is untouched: IsInteractable also takes in the group above it.
        Assert.Equal(["down", "up", "click"], events.Events);
        Assert.False(button.IsInteractable());
        Assert.True(UiInput.Raycast(Centre) is not null, "a non-interactable group still catches the pointer");

        // The same button works again with no other change, so the group's state is read at the
        // time of the click.
        group.Interactable = true;
        host.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_element_scaled_to_nothing_is_not_hit()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var (_, belowEvents) = MakeButton("Below", canvas.Transform, Vector2.Zero, new(300, 300));
        // Lies above the other button and would cover the whole window at normal scale.
        var (popping, poppingEvents) = MakeButton("Popping", canvas.Transform, Vector2.Zero, new(3000, 3000));
        // A zero scale cannot be inverted to turn a screen point into a local one, so the hit test
        // has to treat such an element as missed.
        popping.Transform.LocalScale = Vector3.Zero;

        host.Tap(Centre);

        Assert.Empty(poppingEvents.Events);
        Assert.Equal(["down", "up", "click"], belowEvents.Events);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_through_to_what_lies_below()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var (_, belowEvents) = MakeButton("Below", canvas.Transform, Vector2.Zero, new(300, 300));
        var ghost = UiFixture.Centered("Ghost", canvas.Transform, Vector2.Zero, new(600, 600));
        // The setting covers the children too: the button inside the group is on top at the tapped
        // point, yet the one below gets the events.
        ghost.With<CanvasGroup>().BlocksRaycasts = false;
        MakeButton("Inside", ghost, Vector2.Zero, new(300, 300));

        host.Tap(Centre);

        Assert.Equal(["down", "up", "click"], belowEvents.Events);
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_hit_first_whatever_the_creation_order()
    {
        using var host = UiFixture.Host();
        // Created first but given the higher order. If creation order decided, the later canvas
        // would take the tap.
        var top = UiFixture.ScreenCanvas("Dialogs", sortingOrder: 10);
        var hud = UiFixture.ScreenCanvas("Hud", sortingOrder: 0);
        var (_, topEvents) = MakeButton("Dialog", top.Transform, Vector2.Zero, new(300, 300));
        var (_, hudEvents) = MakeButton("Hud button", hud.Transform, Vector2.Zero, new(300, 300));

        host.Tap(Centre);

        Assert.Equal(["down", "up", "click"], topEvents.Events);
        Assert.Empty(hudEvents.Events);
    }

    [Fact]
    public void A_click_or_drag_on_ui_never_reaches_the_pan_gesture_but_one_on_the_world_does()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        MakeButton("Button", canvas.Transform, Vector2.Zero, new(300, 300));
        var pan = new PanGesture();
        var states = new List<PanGestureState>();
        pan.StateUpdated += g => states.Add(g.State);
        PanGestureSource.Current.Add(pan);

        host.Tap(Centre);
        // The drag leaves the button, which ends 150 pixels from the centre, but it began there.
        // Where the press starts decides who owns the gesture.
        host.Drag(Centre, Centre + new Vector2(400, 0));
        Assert.Empty(states);

        // Held by hand, because IsPointerOverUi has to be asked while the pointer is still down.
        host.Input.Pointers.Add((0, Centre));
        host.Step();
        Assert.True(UiInput.IsPointerOverUi(0));
        host.Input.Pointers.Clear();
        host.Step();

        // Far from the button, so the press lands on no UI and the pan takes it.
        host.Drag(new Vector2(100, 100), new Vector2(100, 400), steps: 3);
        // One Began, one Executing for each of the three steps, then Ended. The list is compared
        // whole, so it also shows that the held press on the button added no state.
        Assert.Equal([PanGestureState.Began, PanGestureState.Executing, PanGestureState.Executing, PanGestureState.Executing,
            PanGestureState.Ended], states);
        Assert.False(UiInput.IsPointerOverUi(0));
    }
}
