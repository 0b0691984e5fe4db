using System.Numerics;

namespace Engine.UI;

using Engine.Diagnostics;
using Engine.Input;
using Engine.Scene;
using Engine.Time;

/// <summary>
/// Recognises a pan: one or more pointers down and moving. Pointers whose press began over UI are never taken, so
/// taps and drags on the interface do not move the world, except over elements let through with
/// <see cref="LetThrough"/>. Add it to <see cref="PanGestureSource"/> to run it.
/// </summary>
public sealed class PanGesture
{
    private readonly List<int> _tracked = new();
    private readonly List<int> _ignored = new();
    private readonly List<SceneObject> _letThrough = new();
    private Vector2 _previousFocus;
    private int _previousCount;

    /// <summary>How far (pixels) the focus must move from the press before the pan begins (0: at once).</summary>
    public float ThresholdUnits { get; set; }

    public int MinimumTouches { get; set; } = 1;
    public int MaximumTouches { get; set; } = 2;

    public PanGestureState State { get; private set; }

    /// <summary>The average position of the tracked pointers (pixels, origin bottom-left).</summary>
    public Vector2 FocusPoint { get; private set; }

    /// <summary>How far the focus moved since the last update.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Where the focus was when the pointers went down.</summary>
    public Vector2 StartFocus { get; private set; }

    public float FocusX => FocusPoint.X;
    public float FocusY => FocusPoint.Y;
    public float DeltaX => Delta.X;
    public float DeltaY => Delta.Y;

    /// <summary>Raised on every state update: began, each move while executing, and ended.</summary>
    public event Action<PanGesture>? StateUpdated;

    /// <summary>Presses that begin over this interface element or anything inside it still start the pan.</summary>
    public void LetThrough(SceneObject element)
    {
        if (!_letThrough.Contains(element)) _letThrough.Add(element);
    }

    public void StopLettingThrough(SceneObject element) => _letThrough.Remove(element);

    /// <summary>Whether a press that began over <paramref name="target"/> reaches the pan.</summary>
    public bool LetsThrough(SceneObject? target)
    {
        if (target is null || target.IsDestroyed) return false;
        for (var i = 0; i < _letThrough.Count; i++)
        {
            var element = _letThrough[i];
            if (!element.IsDestroyed && (element == target || target.Transform.IsChildOf(element.Transform))) return true;
        }
        return false;
    }

    /// <summary>Drops the pan without an event; pointers still down are ignored until they lift.</summary>
    public void Reset()
    {
        _ignored.AddRange(_tracked);
        _tracked.Clear();
        State = PanGestureState.Possible;
        Delta = Vector2.Zero;
        _previousCount = 0;
    }

    internal void Process(IReadOnlyList<Pointer> pointers, UiSystem ui)
    {
        Forget(pointers);
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.Phase != PointerPhase.Began || _ignored.Contains(p.Id) || _tracked.Contains(p.Id)) continue;
            if ((ui.PointerStartedOverUi(p.Id) && !LetsThrough(ui.PressTarget(p.Id))) || _tracked.Count >= MaximumTouches) continue;
            _tracked.Add(p.Id);
        }
        var count = _tracked.Count;
        if (count > 0) FocusPoint = Focus(pointers);
        if (count != _previousCount)
        {
            // A touch came or went: move the baseline so the focus does not jump.
            if (_previousCount == 0) StartFocus = FocusPoint;
            _previousFocus = FocusPoint;
            _previousCount = count;
        }
        Delta = FocusPoint - _previousFocus;
        _previousFocus = FocusPoint;
        Advance(count >= MinimumTouches);
    }

    private void Advance(bool touching)
    {
        switch (State)
        {
            case PanGestureState.Possible:
                if (touching && Vector2.Distance(FocusPoint, StartFocus) >= ThresholdUnits) Raise(PanGestureState.Began);
                break;
            case PanGestureState.Began:
            case PanGestureState.Executing:
                if (!touching) Raise(PanGestureState.Ended);
                else if (Delta != Vector2.Zero) Raise(PanGestureState.Executing);
                break;
        }
        if (State == PanGestureState.Ended) State = PanGestureState.Possible;
    }

    private void Raise(PanGestureState state)
    {
        State = state;
        try { StateUpdated?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void Forget(IReadOnlyList<Pointer> pointers)
    {
        for (var i = _tracked.Count - 1; i >= 0; i--)
            if (!IsDown(pointers, _tracked[i], out var last))
            {
                FocusPoint = last ?? FocusPoint;
                _tracked.RemoveAt(i);
            }
        for (var i = _ignored.Count - 1; i >= 0; i--)
            if (!IsDown(pointers, _ignored[i], out _)) _ignored.RemoveAt(i);
    }

    private static bool IsDown(IReadOnlyList<Pointer> pointers, int id, out Vector2? lastPosition)
    {
        lastPosition = null;
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id != id) continue;
            lastPosition = pointers[i].Position;
            return pointers[i].Phase is not (PointerPhase.Ended or PointerPhase.Canceled);
        }
        return false;
    }

    private Vector2 Focus(IReadOnlyList<Pointer> pointers)
    {
        var sum = Vector2.Zero;
        var n = 0;
        for (var i = 0; i < pointers.Count; i++)
        {
            if (!_tracked.Contains(pointers[i].Id)) continue;
            sum += pointers[i].Position;
            n++;
        }
        return n == 0 ? FocusPoint : sum / n;
    }
}
