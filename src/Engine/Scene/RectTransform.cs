/*
 * Stores the anchors, pivot, position and size delta that define a UI rectangle. Setters and
 * CopyRectFrom write the fields and then call RectChanged, which raises the version and
 * recalculates this rectangle and the child rectangles below it.
 */
using System.Numerics;

namespace Engine.Scene;

/// <summary>The transform of a UI object: anchors, pivot, anchored position and size delta.</summary>
public partial class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    /// <summary>
    /// With equal anchors the parent adds nothing, so this is the actual size: under an 800-wide
    /// parent, 800 * (0.5 - 0.5) + 100 = 100.
    /// </summary>
    private Vector2 _sizeDelta = new(100, 100);

    /// <summary>Grows on every change of the rect's own values (layout caches on it).</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; RectChanged(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; RectChanged(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; RectChanged(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; RectChanged(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; RectChanged(); } }

    /// <summary>
    /// Writes the fields directly so that five values cost one recalculation, not five.
    /// </summary>
    internal void CopyRectFrom(RectTransform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _anchoredPosition = other._anchoredPosition;
        _sizeDelta = other._sizeDelta;
        RectChanged();
    }

    private void RectChanged()
    {
        RectVersion++;
        OnRectChanged();
    }

    partial void OnRectChanged();
}
