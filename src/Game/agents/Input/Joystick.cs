/*
 * Turns a one-finger pan into knob movement and a steering vector. While enabled, the component
 * listens to a pan gesture registered with PanGestureSource, and PanGestureUpdated routes its
 * states: StartJoystick places the widget and announces the start, MoveStep moves the knob and
 * computes the vector, and the end recentres the knob and publishes zero. Vectors go out through
 * ExecuteCallback, to the component's own event and then to the input channel. Executing records
 * whether a drag is running; it guards against a second start and tells OnDisable whether
 * listeners still need a zero and an end.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// The on-screen joystick: a pan moves its knob, and the finger's offset becomes a vector of length 0 to 1 through
/// dead zones and a response curve, published to the input channel.
/// </summary>
public class Joystick : BaseBehaviour
{
    /// <summary>
    /// Shorter finger offsets have no usable direction, and dividing by a length of 0 would give
    /// NaN.
    /// </summary>
    private const float MinLength = 1e-5f;

    [Field] private InputChannelSO? _inputChannelSO;
    public Image? JoystickImage;
    public Sprite? JoystickSpriteIdle;
    public Sprite? JoystickSpriteActive;
    public Image? JoystickBackground;
    public Sprite? JoystickBackgroundSpriteIdle;
    public Sprite? JoystickBackgroundSpriteActive;
    public Vector2 DeadZones = new(0.1f, 0.9f);
    public Curve InputCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public bool EightAxisMode;
    public float MaxRangeRadiusMultiplier = 1f;
    public float FollowSpeed;
    public JoystickStartMode StartMode = JoystickStartMode.MoveToPanStart;
    public UiArea? RestrictJoystickPositionTo;
    public bool ReturnToHomePosition;
    /// <summary>
    /// The knob's anchored rest position, read again at each start; drag offsets are added to it.
    /// </summary>
    private Vector2 startCenter;
    private Vector2 homePosition;
    private bool homeKnown;
    // One finger steers: a second press never shifts the focus between two fingers.
    private readonly PanGesture panGesture = new() { MaximumTouches = 1 };
    private readonly Action<PanGesture> _onPan;

    public Joystick() => _onPan = PanGestureUpdated;

    public event Action<Joystick, Vector2>? JoystickExecuted;

    public Vector2 CurrentAmount { get; set; }

    public bool Executing { get; set; }

    public PanGesture PanGesture => panGesture;

    public InputChannelSO? InputChannel { get => _inputChannelSO; set => _inputChannelSO = value; }

    protected override void OnEnable()
    {
        // MoveStep measures the finger from the local origin, so the pivot must be the centre of
        // the rectangle.
        if (rectTransform is not null) rectTransform.Pivot = new Vector2(0.5f, 0.5f);
        panGesture.ThresholdUnits = 0f;
        panGesture.StateUpdated += _onPan;
        // The widget's own images never hold the finger back.
        panGesture.LetThrough(SceneObject);
        PanGestureSource.Current.Add(panGesture);
        SetIdleState();
        // The interface is laid out after this, so home is where the widget stands when first touched.
        homeKnown = false;
    }

    protected override void OnDisable()
    {
        panGesture.StateUpdated -= _onPan;
        if (Runtime.Current.TryGetService<PanGestureSource>(out var source)) source.Remove(panGesture);
        // Hidden mid-drag: the player must not walk on with the last vector.
        if (Executing)
        {
            ExecuteCallback(Vector2.Zero);
            _inputChannelSO?.OnJoystickEnd();
        }
        // Comes last because it clears Executing, which the test above reads.
        ResetJoystick();
    }

    public void ResetJoystick()
    {
        panGesture.Reset();
        SetImagePosition(startCenter);
        Executing = false;
        SetIdleState();
    }

    private Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    private void PanGestureUpdated(PanGesture gesture)
    {
        // Goes false when MoveStep has moved the knob, so the widget is pulled back into the
        // allowed area at the start, at the end and while the finger rests on the centre, but not
        // during a real drag step.
        var restrict = true;
        switch (gesture.State)
        {
            case PanGestureState.Began:
                StartJoystick(gesture.FocusPoint);
                break;
            case PanGestureState.Ended:
                SetImagePosition(startCenter);
                SetIdleState();
                ExecuteCallback(Vector2.Zero);
                _inputChannelSO?.OnJoystickEnd();
                if (ReturnToHomePosition && homeKnown && rectTransform is not null) rectTransform.AnchoredPosition = homePosition;
                break;
            case PanGestureState.Executing:
                // The start is tried on every update: it returns true at once when a drag is
                // running, and false while a finger that must touch the widget is outside it.
                if (StartJoystick(gesture.FocusPoint)) restrict = MoveStep(gesture.FocusPoint);
                break;
        }
        if (restrict && RestrictJoystickPositionTo.IsAlive()) MoveTo(RestrictJoystickPositionTo!.ClosestPoint(Position2D), 0f);
    }

    private bool StartJoystick(Vector2 focus)
    {
        if (Executing) return true;
        if (!homeKnown && rectTransform is not null)
        {
            // Kept against the widget's anchor, so home follows the window's size through every resize.
            homePosition = rectTransform.AnchoredPosition;
            homeKnown = true;
        }
        if (StartMode == JoystickStartMode.MoveToPanStart)
        {
            // If the focus cannot be projected, the widget stays put and the drag still starts.
            if (ToParentPlane(focus) is { } world) MoveTo(world, Transform.Position.Z);
        }
        else if (rectTransform is null || !rectTransform.ScreenPointToLocal(focus, out var local) || !rectTransform.Rect.Contains(local))
        {
            return false;
        }
        if (JoystickImage.IsAlive()) startCenter = JoystickImage!.RectTransform.AnchoredPosition;
        // Listeners hear the start, then a zero vector, and Executing turns true after both.
        _inputChannelSO?.OnJoystickStart();
        ExecuteCallback(Vector2.Zero);
        SetActiveState();
        return true;
    }

    private Vector2? ToParentPlane(Vector2 screen)
    {
        if (Transform.Parent is not RectTransform parent) return screen;
        if (!parent.ScreenPointToLocal(screen, out var local)) return null;
        var world = parent.TransformPoint(new Vector3(local, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Moves the knob after the finger and publishes its vector; false when the finger sits on the centre.</summary>
    private bool MoveStep(Vector2 focus)
    {
        if (rectTransform is null || !rectTransform.ScreenPointToLocal(focus, out var p)) return false;
        var rect = rectTransform.Rect;
        // Half the mean side, so 200 by 200 gives 100. With the default multiplier of 1 and the
        // finger 150 to the right, beyond is 50, the knob stops at 100 and, with the default dead
        // zones, the published vector is (1, 0).
        var radius = (rect.Width + rect.Height) * 0.5f * 0.5f;
        var length = p.Length();
        var beyond = MathF.Max(0f, length - radius);
        var direction = length > MinLength ? p / length : Vector2.Zero;
        var limit = MaxRangeRadiusMultiplier * radius;
        var offset = length > limit ? direction * limit : p;
        if (offset.LengthSquared() < 1e-10f) return false;
        offset = UpdateForEightAxisMode(offset, limit);
        SetImagePosition(startCenter + offset);
        ExecuteCallback(ComputeJoystickPowerCircle(offset, radius) * direction);
        // The widget trails a finger that has left the radius: with FollowSpeed 0.1 and 50 units
        // beyond, it shifts 5 units per update. The default of 0 keeps it still.
        if (FollowSpeed * beyond > 0f) Transform.Position += Vector3.Transform(new Vector3(FollowSpeed * beyond * direction, 0f), Transform.Rotation);
        return true;
    }

    /// <summary>
    /// Snaps the knob to the full limit m along an axis, or to a diagonal when neither side is more
    /// than 1.5 times the other. With m = 100, (90, 30) becomes (100, 0), while (80, 60) becomes
    /// (70, 70), whose length of about 99 stays near the circle.
    /// </summary>
    private Vector2 UpdateForEightAxisMode(Vector2 o, float m)
    {
        if (!EightAxisMode) return o;
        float ax = MathF.Abs(o.X), ay = MathF.Abs(o.Y);
        var x = o.X >= 0f ? m : -m;
        float y;
        if (ax > 1.5f * ay)
        {
            y = 0f;
        }
        else
        {
            y = o.Y >= 0f ? m : -m;
            if (1.5f * ax < ay)
            {
                x = 0f;
            }
            else
            {
                x *= 0.7f;
                y *= 0.7f;
            }
        }
        return new Vector2(x, y);
    }

    /// <summary>The published length for a knob offset: zero inside the inner dead zone, full beyond the outer one, the curve between.</summary>
    private float ComputeJoystickPowerCircle(Vector2 offset, float radius)
    {
        // Measured against the radius, not the knob's limit, so a MaxRangeRadiusMultiplier of 0.5
        // holds r at 0.5 or less. With dead zones 0.1 and 0.9, r = 0.5 evaluates the curve at (0.5
        // - 0.1) / 0.8 = 0.5.
        var r = radius > 0f ? MathF.Min(1f, offset.Length() / radius) : 1f;
        if (r < DeadZones.X) return 0f;
        if (r > DeadZones.Y) return 1f;
        var span = DeadZones.Y - DeadZones.X;
        return InputCurve.Evaluate(span > 0f ? (r - DeadZones.X) / span : 1f);
    }

    private void ExecuteCallback(Vector2 value)
    {
        CurrentAmount = value;
        JoystickExecuted?.Invoke(this, value);
        _inputChannelSO?.OnJoystickUpdated(value);
    }

    // Moving a rectangle re-lays the interface out, so only real moves are made.
    private void MoveTo(Vector2 position, float z)
    {
        var target = new Vector3(position, z);
        if (Vector3.DistanceSquared(Transform.Position, target) > 1e-6f) Transform.Position = target;
    }

    private void SetImagePosition(Vector2 position)
    {
        if (JoystickImage.IsAlive() && JoystickImage!.RectTransform.AnchoredPosition != position) JoystickImage.RectTransform.AnchoredPosition = position;
    }

    private void SetActiveState()
    {
        Executing = true;
        SetSprite(JoystickImage, JoystickSpriteActive);
        SetSprite(JoystickBackground, JoystickBackgroundSpriteActive);
    }

    private void SetIdleState()
    {
        Executing = false;
        SetSprite(JoystickImage, JoystickSpriteIdle);
        SetSprite(JoystickBackground, JoystickBackgroundSpriteIdle);
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        // A missing sprite leaves the current picture in place.
        if (image.IsAlive() && sprite is not null) image!.Sprite = sprite;
    }
}
