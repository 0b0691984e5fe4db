/*
 * Tests the joystick alone, without a play session. The rig builds a canvas, widget and knob on
 * its own engine host and logs what the joystick publishes and when its channel starts and ends.
 * Tests move one simulated finger, a frame per call, and read the vector, the knob and the
 * widget's position. A rig owns its host, so each test disposes of it.
 */
using System.Numerics;
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Players;

/// <summary>A 200x200 joystick (radius 100) at the screen's centre with its own channel, driven by one finger.</summary>
public sealed class JoystickRig : IDisposable
{
    public static readonly Vector2 Centre = new(540, 960);

    public JoystickRig(Action<Joystick>? setup = null)
    {
        Host = EngineHost.Create();
        Host.Input.ScreenSize = new Vector2(1080, 1920);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var widget = SceneObject.CreateUI("Joystick", canvas.Transform);
        Rect = (RectTransform)widget.Transform;
        Rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Centre, new Vector2(200, 200));
        var knob = SceneObject.CreateUI("Knob", widget.Transform);
        ((RectTransform)knob.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        // The widget is inactive while the joystick is added and wired, so the component first
        // becomes active with its knob, channel and options in place.
        widget.SetActive(false);
        Joystick = widget.AddComponent<Joystick>();
        Joystick.JoystickImage = knob.AddComponent<Image>();
        // The knob lies over the widget's middle, so it must not take the press meant for the
        // joystick.
        Joystick.JoystickImage.RaycastTarget = false;
        Joystick.InputChannel = Channel;
        Joystick.StartMode = JoystickStartMode.MustStartInside;
        Joystick.JoystickExecuted += (_, v) => Published.Add(v);
        Channel.JoystickStarted += () => Events.Add("started");
        Channel.JoystickEnded += () => Events.Add("ended");
        // Runs after the defaults, so a test can override the start mode, and before activation.
        setup?.Invoke(Joystick);
        widget.SetActive(true);
        // One frame lets the interface be laid out before a test reads positions.
        Host.Step();
    }

    public EngineHost Host { get; }
    public RectTransform Rect { get; }
    public Joystick Joystick { get; }
    public InputChannelSO Channel { get; } = new();
    public List<Vector2> Published { get; } = new();
    public List<string> Events { get; } = new();
    public Vector2 Knob => Joystick.JoystickImage!.RectTransform.AnchoredPosition;

    /// <summary>
    /// Replaces the whole pointer list under the same id 0, so successive calls are one finger
    /// moving and null lifts it. Each call advances one frame.
    /// </summary>
    public void Finger(Vector2? at)
    {
        Host.Input.Pointers.Clear();
        if (at is { } p) Host.Input.Pointers.Add((0, p));
        Host.Step();
    }

    /// <summary>Presses at the centre and moves the finger by the offset.</summary>
    public void Pull(Vector2 offset)
    {
        // Press and move need separate frames; a single call at the offset would be a press there,
        // not a pull from the centre.
        Finger(Centre);
        Finger(Centre + offset);
    }

    public void Dispose() => Host.Dispose();
}

public class JoystickTests
{
    /// <summary>
    /// Columns are the case, the finger's offset, the expected vector and the expected knob. At 5
    /// the vector is zero though the knob moves; 50 of 100 gives 0.5; 95 already gives full
    /// strength. The offset (300, 400) is 500 long, so its direction is (0.6, 0.8) and the knob
    /// stops at 100 times that, (60, 80).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2> Pulls => new()
    {
        { "inside the inner dead zone", new(5, 0), Vector2.Zero, new(5, 0) },
        { "half way on the curve", new(0, 50), new(0, 0.5f), new(0, 50) },
        { "beyond the outer dead zone", new(-95, 0), new(-1, 0), new(-95, 0) },
        { "far outside, knob held at the radius", new(300, 400), new(0.6f, 0.8f), new(60, 80) },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void A_pull_publishes_its_direction_at_the_curves_strength_between_the_dead_zones(string what, Vector2 offset, Vector2 vector, Vector2 knob)
    {
        using var rig = new JoystickRig();

        rig.Pull(offset);

        Assert.True(Vector2.Distance(vector, rig.Channel.Value) < 1e-3f, $"{what}: {rig.Channel.Value}");
        Assert.Equal(rig.Channel.Value, rig.Joystick.CurrentAmount);
        Assert.True(Vector2.Distance(knob, rig.Knob) < 1e-3f, $"{what}: knob at {rig.Knob}");
        Assert.Equal(JoystickRig.Centre, new Vector2(rig.Rect.Position.X, rig.Rect.Position.Y));
    }

    [Theory]
    [InlineData(10f, 4f, 100f, 0f)]
    [InlineData(10f, 9f, 70f, 70f)]
    [InlineData(2f, -10f, 0f, -100f)]
    public void In_eight_axis_mode_the_knob_snaps_to_the_nearest_of_eight_directions_but_the_vector_keeps_the_fingers(float x, float y, float kx, float ky)
    {
        using var rig = new JoystickRig(j => j.EightAxisMode = true);

        // The offsets stay within the radius, yet the snapped knob goes out to the rim. (60, 24)
        // lies about 22 degrees above the right axis, just under the 22.5 degree boundary, so it
        // snaps right; (60, 54) at about 42 degrees snaps to the diagonal.
        rig.Pull(new Vector2(x, y) * 6f);

        Assert.True(Vector2.Distance(new Vector2(kx, ky), rig.Knob) < 1e-3f, $"knob at {rig.Knob}");
        var finger = Vector2.Normalize(new Vector2(x, y));
        // Scaling the finger's direction by the vector's own length compares direction only and
        // leaves the strength open.
        Assert.True(Vector2.Distance(finger * rig.Channel.Value.Length(), rig.Channel.Value) < 1e-4f);
    }

    [Fact]
    public void A_pan_that_starts_outside_a_must_start_inside_joystick_starts_it_when_it_moves_in_and_its_end_rests_it()
    {
        using var rig = new JoystickRig();

        // The widget reaches 100 from its centre, so 300 and 250 are outside and 60 is the first
        // position inside.
        rig.Finger(JoystickRig.Centre + new Vector2(300, 0));
        rig.Finger(JoystickRig.Centre + new Vector2(250, 0));
        Assert.False(rig.Joystick.Executing);
        Assert.Empty(rig.Events);

        rig.Finger(JoystickRig.Centre + new Vector2(60, 0));
        Assert.True(rig.Joystick.Executing);
        rig.Finger(JoystickRig.Centre + new Vector2(95, 0));
        Assert.Equal(new Vector2(1, 0), rig.Channel.Value);

        rig.Finger(null);
        Assert.False(rig.Joystick.Executing);
        Assert.Equal(["started", "ended"], rig.Events);
        Assert.Equal(Vector2.Zero, rig.Published[^1]);
        Assert.Equal(Vector2.Zero, rig.Knob);
    }

    [Fact]
    public void A_following_joystick_moves_after_a_finger_beyond_its_radius_and_goes_home_at_the_end()
    {
        using var rig = new JoystickRig(j =>
        {
            j.StartMode = JoystickStartMode.MoveToPanStart;
            j.FollowSpeed = 0.5f;
            j.ReturnToHomePosition = true;
        });

        // In this mode the press itself brings the widget's centre under the finger.
        rig.Finger(new Vector2(300, 500));
        Assert.Equal(new Vector2(300, 500), new Vector2(rig.Rect.Position.X, rig.Rect.Position.Y));
        rig.Finger(new Vector2(300, 800));

        // 300 up from its centre: 200 beyond the radius, half of it followed
        Assert.Equal(new Vector2(300, 600), new Vector2(rig.Rect.Position.X, rig.Rect.Position.Y));
        rig.Finger(null);
        Assert.Equal(JoystickRig.Centre, new Vector2(rig.Rect.Position.X, rig.Rect.Position.Y));
    }

    [Fact]
    public void A_joystick_anchored_to_the_screen_goes_home_to_where_the_layout_put_it()
    {
        // Anchored to the bottom centre, the widget only gets its place when the interface is laid out after it starts.
        using var rig = new JoystickRig(j =>
        {
            j.StartMode = JoystickStartMode.MoveToPanStart;
            j.ReturnToHomePosition = true;
            AnchorToBottomCentre(j);
        });
        // Read after the rig's first frame, when layout has turned the anchor into a position:
        // half of 1080 is 540, and 420 up from the bottom edge.
        var home = new Vector2(rig.Rect.Position.X, rig.Rect.Position.Y);
        Assert.Equal(new Vector2(540, 420), home);

        rig.Finger(new Vector2(200, 700));
        rig.Finger(new Vector2(200, 760));
        rig.Finger(null);
        // The position has to hold for another frame after the finger is lifted.
        rig.Host.Step();

        Assert.Equal(home, new Vector2(rig.Rect.Position.X, rig.Rect.Position.Y));
    }

    private static void AnchorToBottomCentre(Joystick j) =>
        ((RectTransform)j.Transform).Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0, 420), new Vector2(200, 200));

    [Fact]
    public void A_joystick_hidden_mid_drag_publishes_zero_and_ends_so_nobody_walks_on()
    {
        using var rig = new JoystickRig();
        rig.Pull(new Vector2(95, 0));

        rig.Joystick.SceneObject.SetActive(false);
        // The finger is still down during this frame, so the events also show that the hidden
        // joystick doesn't start again.
        rig.Host.Step();

        Assert.Equal(Vector2.Zero, rig.Channel.Value);
        Assert.Equal(["started", "ended"], rig.Events);
        Assert.False(rig.Joystick.Executing);
    }
}
