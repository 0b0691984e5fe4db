/*
 * Scrolls a content rectangle behind a viewport by writing the content's anchored position. Drag
 * events place the content from the positions stored when the drag began, while LateUpdate springs
 * or glides it after release, measures its speed during a drag and raises the change event. Both
 * paths ask CalculateOffset how far the content has left its limits, and that rests on the box
 * from ContentBounds, as do the normalised positions. OnBeginDrag must succeed before OnDrag has
 * any effect, and the dragging flag holds back spring and glide until the drag ends.
 */
using System.Numerics;

namespace Engine.UI;

using Engine.Core;
using Engine.Events;
using Engine.Scene;
using Engine.Time;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum ScrollMovement
{
    /// <summary>The content moves freely.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past an end and springs back.</summary>
    Elastic = 1,

    /// <summary>The content never leaves the view's bounds.</summary>
    Clamped = 2,
}

/// <summary>
/// Shows a part of a larger content rectangle through a viewport: drag to scroll, with inertia after release,
/// elastic or clamped ends, and normalised positions (0 at the left / bottom end, 1 at the right / top end).
/// The content is a child of the viewport.
/// </summary>
public class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Field] private RectTransform? content;
    /// <summary>
    /// When null, the Viewport property casts the component's own transform, which throws if that
    /// is not a RectTransform.
    /// </summary>
    [Field] private RectTransform? viewport;
    [Field] private bool horizontal;
    [Field] private bool vertical = true;
    [Field] private ScrollMovement movementType = ScrollMovement.Elastic;
    [Field] private float elasticity = 0.1f;
    [Field] private bool inertia = true;
    [Field] private float decelerationRate = 0.135f;
    [Field] private GameEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Pointer in viewport space at the press; paired with _contentStart, it is the fixed base for
    /// each drag step.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Anchored position at the end of the last LateUpdate, used for both drag speed and change
    /// detection.
    /// </summary>
    private Vector2 _previousPosition;
    private bool _dragging;
    private bool _hasPrevious;

    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The visible window (the scroll view's own rectangle when unset).</summary>
    public RectTransform Viewport { get => viewport ?? (RectTransform)Transform; set => viewport = value; }

    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public ScrollMovement MovementType { get => movementType; set => movementType = value; }

    /// <summary>Seconds an elastic end takes to spring back (roughly).</summary>
    public float Elasticity { get => elasticity; set => elasticity = value; }

    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>The part of the speed left after one second of free movement.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position whenever the content moved this frame.</summary>
    public GameEvent<Vector2> OnValueChanged => onValueChanged;

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>Stops any gliding (after a programmatic jump, for instance).</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData data)
    {
        if (content is null || !IsActiveAndEnabled) return;
        // From the press, so the content stays under the finger once the drag threshold is passed.
        if (!Viewport.ScreenPointToLocal(data.PressPosition, out _pointerStart)) return;
        _contentStart = content.AnchoredPosition;
        Velocity = Vector2.Zero;
        // Set last, so a failed screen conversion above leaves the drag off and OnDrag ignores its
        // events.
        _dragging = true;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging || content is null) return;
        if (!Viewport.ScreenPointToLocal(data.Position, out var local)) return;
        // Measured from the drag's start, not the previous event, so clamping or rubber resistance
        // does not build up as the pointer moves back.
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == ScrollMovement.Elastic)
        {
            var view = Viewport.Rect.Size;
            // The offset has already put the content at its end; subtracting the damped,
            // same-signed amount lets it sit partly past. In a 100-unit view, an offset of -100
            // leaves it about 35.5 units beyond.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Velocity is kept, so the next LateUpdate glides or springs on from the drag's speed.
    /// </summary>
    public void OnEndDrag(PointerEventData data) => _dragging = false;

    protected internal override void OnDisable()
    {
        // A flag left set would keep LateUpdate from springing or gliding once the view is enabled
        // again.
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        var dt = Time.UnscaledDelta;
        var offset = CalculateOffset(Vector2.Zero);
        var position = content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0)
        {
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                if (movementType == ScrollMovement.Elastic && offset[axis] != 0)
                {
                    var speed = velocity[axis];
                    // The target is the current position plus its correction, which is the end
                    // itself. The floor on elasticity keeps SmoothDamp from dividing by zero.
                    position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, MathF.Max(elasticity, 1e-4f), dt);
                    velocity[axis] = MathF.Abs(speed) < 1 ? 0 : speed;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, two half-second steps of about 0.367 leave the same 13.5% as one full
                    // second.
                    velocity[axis] *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(velocity[axis]) < 1) velocity[axis] = 0;
                    position[axis] += velocity[axis] * dt;
                }
                else velocity[axis] = 0;
            }
            Velocity = velocity;
            if (movementType == ScrollMovement.Clamped)
            {
                // Tests the planned position before it is written, then stops only the axis that
                // met an end, so the other keeps gliding.
                var clamp = CalculateOffset(position - content.AnchoredPosition);
                position += clamp;
                if (clamp.X != 0) Velocity = Velocity with { X = 0 };
                if (clamp.Y != 0) Velocity = Velocity with { Y = 0 };
            }
            SetContentPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            var fresh = (content.AnchoredPosition - _previousPosition) / dt;
            // Moves a share of the way to the measured speed, about a sixth at 60 frames a second,
            // so one uneven frame does not decide the glide after release.
            Velocity = Vector2.Lerp(Velocity, fresh, MathF.Min(1f, dt * 10));
        }
        // Comparing with the last frame also catches moves made by drags or by setting a
        // normalised position. The first pass has nothing to compare and raises nothing.
        if (_hasPrevious && content.AnchoredPosition != _previousPosition) onValueChanged.Invoke(NormalizedPosition);
        _previousPosition = content.AnchoredPosition;
        _hasPrevious = true;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.AnchoredPosition;
        // An axis that is switched off keeps its current value, whatever the caller worked out.
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    private float GetNormalized(int axis)
    {
        if (content is null) return 0;
        var (cMin, cMax) = ContentBounds();
        var view = Viewport.Rect;
        var cSize = cMax[axis] - cMin[axis];
        var vSize = view.Size[axis];
        // ContentBounds grows small content to the view's size, so nothing is hidden and the
        // division below would be by about zero; the answer is then one end or the other.
        if (cSize <= vSize + 1e-4f) return view.Min[axis] > cMin[axis] + 1e-4f ? 1 : 0;
        return (view.Min[axis] - cMin[axis]) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        var (cMin, cMax) = ContentBounds();
        var view = Viewport.Rect;
        var hidden = cMax[axis] - cMin[axis] - view.Size[axis];
        // Inverts GetNormalized: with a view starting at 0 and 200 units hidden, 0.25 puts the
        // content's lower edge at -50. The value is not clamped, and the write below bypasses the
        // horizontal and vertical switches.
        var target = view.Min[axis] - value * hidden;
        var delta = target - cMin[axis];
        if (MathF.Abs(delta) < 1e-4f) return;
        var position = content.AnchoredPosition;
        position[axis] += delta;
        content.AnchoredPosition = position;
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to lie within the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (content is null || movementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var (min, max) = ContentBounds();
        min += delta;
        max += delta;
        var view = Viewport.Rect;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            // The box is at least as large as the view, so a gap can open on one side only. With
            // the view starting at 0 and the content at 20, the offset is -20.
            if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    /// <summary>The content's box in viewport space, grown to at least the view's size around the content's pivot.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        var view = Viewport;
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = view.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var viewSize = view.Rect.Size;
        var excess = Vector2.Max(Vector2.Zero, viewSize - size);
        // Splitting the shortfall by pivot makes short content rest on its pivot side: 40 units in
        // a view of 100 with pivot 1 lowers min by 60 and leaves max alone.
        min -= excess * content.Pivot;
        max += excess * (Vector2.One - content.Pivot);
        return (min, max);
    }

    /// <summary>
    /// Resistance grows with the pull, so the result nears viewSize but does not reach it; the sign
    /// follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-4f) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Steps a critically damped spring, updating velocity for the next call. The fraction
    /// approximates e to the power -x, which keeps long frames stable. From 20 towards 0 at rest,
    /// with smoothTime 0.1 and dt 0.02, x is 0.4, the factor about 0.67 and the result about 18.8.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
