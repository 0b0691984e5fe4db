using System.Numerics;

namespace Engine.Scene;

using Engine.Rendering;
using Engine.UI;

/// <summary>The rectangle math of a UI transform: size and place from the parent's rectangle and the anchors.</summary>
public partial class RectTransform
{
    private Vector2 _size;
    private Vector2 _appliedPosition;
    private bool _hasApplied;

    /// <summary>The rectangle in local space, relative to the pivot (x, y is its lower-left corner).</summary>
    public UiRect Rect
    {
        get
        {
            RefreshChain();
            return new UiRect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>The offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        RectChanged();
    }

    /// <summary>Sets anchors, pivot, position and size at once (one layout update).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _pivot == pivot &&
            _anchoredPosition == anchoredPosition && _sizeDelta == sizeDelta) return;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        RectChanged();
    }

    /// <summary>Makes the rectangle cover its parent (anchors 0..1, no offsets).</summary>
    public void Stretch() => Set(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, Vector2.Zero);

    /// <summary>Sets the size on one axis (0 x, 1 y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        RefreshChain();
        var parentSize = ParentSize();
        var delta = _sizeDelta;
        delta = axis == 0
            ? new Vector2(size - parentSize.X * (_anchorMax.X - _anchorMin.X), delta.Y)
            : new Vector2(delta.X, size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        SizeDelta = delta;
    }

    /// <summary>
    /// Places the rectangle at an inset from a parent edge with a size on that axis; the anchors of that axis go
    /// to the edge (layout groups place children this way).
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        var end = edge is RectEdge.Right or RectEdge.Top;
        var anchor = end ? 1f : 0f;
        var min = _anchorMin;
        var max = _anchorMax;
        var pos = _anchoredPosition;
        var delta = _sizeDelta;
        if (axis == 0)
        {
            min.X = max.X = anchor;
            delta.X = size;
            pos.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            min.Y = max.Y = anchor;
            delta.Y = size;
            pos.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        Set(min, max, _pivot, pos, delta);
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The four corners in world space (lower-left, upper-left, upper-right, lower-right) into an array.</summary>
    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The screen rectangle covered by this element (pixels, origin bottom-left).</summary>
    public UiRect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var camera = WorldCamera();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = ToScreen(c[i], camera);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return UiRect.MinMax(min, max);
    }

    /// <summary>
    /// Converts a screen point (pixels, origin bottom-left) into this rectangle's local space. Screen-overlay
    /// canvases need no camera; world-space ones use the main camera. False when the point's ray misses the plane.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        RefreshChain();
        var camera = WorldCamera();
        if (camera is null)
        {
            var p = InverseTransformPoint(new Vector3(screen, 0));
            local = new Vector2(p.X, p.Y);
            return true;
        }
        return ScreenPointToLocal(screen, camera, out local);
    }

    /// <summary>Converts a screen point into this rectangle's local space through a camera's ray.</summary>
    public bool ScreenPointToLocal(Vector2 screen, Camera camera, out Vector2 local)
    {
        local = default;
        var ray = camera.ScreenPointToRay(screen);
        var normal = TransformDirection(Vector3.UnitZ);
        var denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f) return false;
        var t = Vector3.Dot(Position - ray.Origin, normal) / denom;
        if (t < 0) return false;
        var hit = ray.Origin + ray.Direction * t;
        var p = InverseTransformPoint(hit);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle (minimum included, maximum excluded).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && Rect.Contains(local);

    /// <summary>The camera that sees this element: null for screen-overlay canvases (and no canvas).</summary>
    internal Camera? WorldCamera()
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>(true);
        return canvas is { RootCanvas.RenderMode: RenderMode.WorldSpace } ? Camera.Main : null;
    }

    private static Vector2 ToScreen(Vector3 world, Camera? camera)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private Vector2 ParentSize() => Parent is RectTransform p ? p._size : Vector2.Zero;

    partial void OnRectChanged() => Recalculate(true);

    /// <summary>Brings this rectangle and its ancestors' rectangles up to date (cheap: the chain only).</summary>
    internal void RefreshChain()
    {
        if (Parent is RectTransform p) p.RefreshChain();
        Recalculate(false);
    }

    /// <summary>
    /// Recomputes the size and, under a parent rectangle, the local position. A position moved directly on the
    /// transform since the last update is first taken into the anchored position, so code may move UI either way.
    /// </summary>
    internal void Recalculate(bool children)
    {
        var local = LocalPosition;
        if (_hasApplied && (local.X != _appliedPosition.X || local.Y != _appliedPosition.Y))
            _anchoredPosition += new Vector2(local.X - _appliedPosition.X, local.Y - _appliedPosition.Y);
        if (Parent is RectTransform parent)
        {
            var ps = parent._size;
            _size = ps * (_anchorMax - _anchorMin) + _sizeDelta;
            var pmin = -parent._pivot * ps;
            var pos = pmin + Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * ps + _anchoredPosition;
            if (pos.X != local.X || pos.Y != local.Y) LocalPosition = new Vector3(pos, local.Z);
            _appliedPosition = pos;
            _hasApplied = true;
        }
        else
        {
            _size = _sizeDelta;
            _hasApplied = false;
        }
        if (!children) return;
        for (var i = 0; i < Children.Count; i++)
            if (Children[i] is RectTransform child) child.Recalculate(true);
    }
}
