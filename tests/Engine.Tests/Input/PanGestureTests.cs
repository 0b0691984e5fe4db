/*
 * Drives a pan gesture through simulated touches and checks the states, focus points and deltas it
 * reports. Start creates the host, registers a gesture and logs its updates; Touch then sets which
 * fingers are down and steps one frame. The gesture goes from Possible through Began and Executing
 * to Ended, and several tests check the cases in which a finger must be ignored until it lifts.
 */
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Input;

using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

public class PanGestureTests
{
    private static (EngineHost Host, PanGesture Pan, List<(PanGestureState State, Vector2 Focus, Vector2 Delta)> Log) Start()
    {
        var host = EngineHost.Create();
        var pan = new PanGesture();
        var log = new List<(PanGestureState, Vector2, Vector2)>();
        // Each update is stored as plain values, so later frames cannot change entries already
        // logged.
        pan.StateUpdated += g => log.Add((g.State, g.FocusPoint, g.Delta));
        PanGestureSource.Current.Add(pan);
        return (host, pan, log);
    }

    /// <summary>
    /// The touches given are the complete set for the frame: a finger left out has lifted, and a
    /// call without touches releases them all.
    /// </summary>
    private static void Touch(EngineHost host, params (int Id, Vector2 At)[] touches)
    {
        host.Input.Pointers.Clear();
        host.Input.Pointers.AddRange(touches);
        host.Step();
    }

    [Fact]
    public void A_pan_begins_at_the_touch_reports_focus_and_delta_while_moving_and_ends_on_release()
    {
        var (host, pan, log) = Start();
        using var _ = host;

        Touch(host, (0, new Vector2(100, 100)));
        Touch(host, (0, new Vector2(130, 90)));
        // A finger that stays still produces no update, which is why the log below has three
        // entries for four frames.
        Touch(host, (0, new Vector2(130, 90)));
        Touch(host);

        Assert.Equal(
            [(PanGestureState.Began, new Vector2(100, 100), Vector2.Zero), (PanGestureState.Executing, new Vector2(130, 90), new Vector2(30, -10)),
             (PanGestureState.Ended, new Vector2(130, 90), Vector2.Zero)], log);
        // Ended is only reported; once the frame is over, the gesture is ready for the next touch.
        Assert.Equal(PanGestureState.Possible, pan.State);
    }

    [Fact]
    public void A_threshold_holds_the_start_back_and_two_touches_pan_around_their_centre()
    {
        var (host, pan, log) = Start();
        using var _ = host;
        pan.ThresholdUnits = 20;

        Touch(host, (0, new Vector2(100, 100)));
        // Moved 10, less than the threshold of 20, so nothing is reported yet; the next frame is
        // 25 from the start and begins the pan.
        Touch(host, (0, new Vector2(110, 100)));
        Assert.Empty(log);
        Touch(host, (0, new Vector2(125, 100)));
        Assert.Equal(PanGestureState.Began, log[^1].State);

        Touch(host, (0, new Vector2(125, 100)), (1, new Vector2(225, 100)));
        Touch(host, (0, new Vector2(125, 120)), (1, new Vector2(225, 120)));
        // The centre of the two fingers moves from (175, 100) to (175, 120). The second finger
        // joining moved the focus by 50 in X, and that jump must not appear in the delta.
        Assert.Equal((PanGestureState.Executing, new Vector2(175, 120), new Vector2(0, 20)), log[^1]);
    }

    [Fact]
    public void Reset_drops_the_pan_silently_and_the_finger_still_down_is_ignored_until_it_lifts()
    {
        var (host, pan, log) = Start();
        using var _ = host;
        Touch(host, (0, new Vector2(100, 100)));

        pan.Reset();
        Touch(host, (0, new Vector2(200, 100)));
        Touch(host);
        // The one entry is the Began from before the reset: neither the reset, the move nor the
        // lift was reported.
        Assert.Single(log);

        Touch(host, (0, new Vector2(50, 50)));
        Assert.Equal(PanGestureState.Began, log[^1].State);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_press_over_the_interface_is_kept_from_the_pan_unless_the_element_or_one_above_it_is_let_through()
    {
        var (host, pan, log) = Start();
        using var _ = host;
        var canvas = UI.UiFixture.ScreenCanvas();
        // The knob lies on top of the overlay and is its child, so a press at the centre hits the
        // knob first.
        var overlay = UI.UiFixture.Centered("Overlay", canvas.Transform, Vector2.Zero, new(400, 400));
        overlay.With<Image>();
        var knob = UI.UiFixture.Centered("Knob", overlay, Vector2.Zero, new(100, 100));
        knob.With<Image>();
        var centre = new Vector2(540, 960);

        Touch(host, (0, centre));
        Touch(host, (0, centre + new Vector2(30, 0)));
        Touch(host);
        Assert.Empty(log);

        // Only the overlay is let through, yet the press lands on the knob: the permission also
        // covers the elements below it in the hierarchy.
        pan.LetThrough(overlay.SceneObject);
        Touch(host, (0, centre));
        Touch(host, (0, centre + new Vector2(30, 0)));
        Touch(host);
        Assert.Equal([PanGestureState.Began, PanGestureState.Executing, PanGestureState.Ended], log.Select(static e => e.State));

        pan.StopLettingThrough(overlay.SceneObject);
        // 120 from the centre is outside the knob, which reaches 50, but inside the overlay, which
        // reaches 200. The overlay itself now blocks the press.
        Touch(host, (0, centre + new Vector2(120, 0)));
        Touch(host);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Losing_focus_ends_the_pan_and_a_finger_still_reported_down_is_ignored_until_it_lifts()
    {
        var (host, pan, log) = Start();
        using var _ = host;
        Touch(host, (0, new Vector2(100, 100)));
        Touch(host, (0, new Vector2(130, 100)));

        // The finger stays in the pointer list while focus is lost, so the end of the pan comes
        // from the focus change and not from a release.
        host.Input.FocusChanged = false;
        Touch(host, (0, new Vector2(130, 100)));
        Assert.Equal(PanGestureState.Ended, log[^1].State);
        Assert.Equal(PointerPhase.Canceled, Engine.Input.Input.GetPointer(0).Phase);

        host.Input.FocusChanged = true;
        Touch(host, (0, new Vector2(160, 100)));
        Touch(host, (0, new Vector2(190, 100)));
        // After focus returns the old finger is hidden from input as a whole, not just from the
        // gesture, and the log keeps its three entries.
        Assert.Equal(0, Engine.Input.Input.PointerCount);
        Assert.Equal(3, log.Count);

        // A frame without the finger is needed before the same pointer id counts as a new touch.
        Touch(host);
        Touch(host, (0, new Vector2(50, 50)));
        Assert.Equal(PanGestureState.Began, log[^1].State);
    }

    [Fact]
    public void The_same_pointer_reported_twice_in_a_frame_counts_once()
    {
        var (host, pan, log) = Start();
        using var _ = host;

        Touch(host, (0, new Vector2(100, 100)), (0, new Vector2(300, 300)));

        Assert.Equal(1, Engine.Input.Input.PointerCount);
        // The first entry wins. Had both counted, the focus would be their centre, (200, 200).
        Assert.Equal(new Vector2(100, 100), pan.FocusPoint);
    }
}
