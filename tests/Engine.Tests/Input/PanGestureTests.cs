using System.Numerics;

namespace Engine.Tests.Input;

public class PanGestureTests
{
    private static (EngineHost Host, PanGesture Pan, List<(PanGestureState State, Vector2 Focus, Vector2 Delta)> Log) Start()
    {
        var host = EngineHost.Create();
        var pan = new PanGesture();
        var log = new List<(PanGestureState, Vector2, Vector2)>();
        pan.StateUpdated += g => log.Add((g.State, g.FocusPoint, g.Delta));
        PanGestureSource.Current.Add(pan);
        return (host, pan, log);
    }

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
        Touch(host, (0, new Vector2(130, 90)));
        Touch(host);

        Assert.Equal(
            [(PanGestureState.Began, new Vector2(100, 100), Vector2.Zero), (PanGestureState.Executing, new Vector2(130, 90), new Vector2(30, -10)),
             (PanGestureState.Ended, new Vector2(130, 90), Vector2.Zero)], log);
        Assert.Equal(PanGestureState.Possible, pan.State);
    }

    [Fact]
    public void A_threshold_holds_the_start_back_and_two_touches_pan_around_their_centre()
    {
        var (host, pan, log) = Start();
        using var _ = host;
        pan.ThresholdUnits = 20;

        Touch(host, (0, new Vector2(100, 100)));
        Touch(host, (0, new Vector2(110, 100)));
        Assert.Empty(log);
        Touch(host, (0, new Vector2(125, 100)));
        Assert.Equal(PanGestureState.Began, log[^1].State);

        Touch(host, (0, new Vector2(125, 100)), (1, new Vector2(225, 100)));
        Touch(host, (0, new Vector2(125, 120)), (1, new Vector2(225, 120)));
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
        Assert.Single(log);

        Touch(host, (0, new Vector2(50, 50)));
        Assert.Equal(PanGestureState.Began, log[^1].State);
        Assert.Equal(2, log.Count);
    }
}
