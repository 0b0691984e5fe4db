namespace Engine.UI;

using Engine.Core;
using Engine.Scene;

/// <summary>
/// The base of the layout groups: arranges the active children (not ignoring layout) inside the padding, and tells
/// the layout what size its content asks for. Override the passes to switch arranging off or change it.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    [Field] private RectOffset padding = new();
    [Field] private TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];

    /// <summary>The children the group arranges this pass, in sibling order.</summary>
    protected readonly List<RectTransform> RectChildren = new();

    public RectOffset Padding { get => padding; set => padding = value; }
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    public RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => _totalMin[0];
    public float PreferredWidth => _totalPreferred[0];
    public float FlexibleWidth => _totalFlexible[0];
    public float MinHeight => _totalMin[1];
    public float PreferredHeight => _totalPreferred[1];
    public float FlexibleHeight => _totalFlexible[1];
    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInput(int axis)
    {
        if (axis == 0) CollectChildren();
        CalculateAxis(axis);
    }

    public abstract void SetLayout(int axis);

    /// <summary>Bottom-up sizes of one axis; the groups fill them through <see cref="SetLayoutInput"/>.</summary>
    protected abstract void CalculateAxis(int axis);

    protected void SetLayoutInput(float min, float preferred, float flexible, int axis)
    {
        _totalMin[axis] = min;
        _totalPreferred[axis] = preferred;
        _totalFlexible[axis] = flexible;
    }

    protected float TotalMin(int axis) => _totalMin[axis];
    protected float TotalPreferred(int axis) => _totalPreferred[axis];
    protected float TotalFlexible(int axis) => _totalFlexible[axis];

    protected float PaddingOn(int axis) => axis == 0 ? padding.Horizontal : padding.Vertical;

    protected float PaddingStart(int axis) => axis == 0 ? padding.Left : padding.Top;

    /// <summary>0, 0.5 or 1: where spare room goes on an axis (x from the left, y from the top).</summary>
    protected float AlignmentOn(int axis) => axis == 0 ? childAlignment.Horizontal() : childAlignment.FromTop();

    /// <summary>Where content of this size (without padding) starts on an axis, from the left or top edge.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + PaddingOn(axis);
        var available = RectTransform.Rect.Size[axis];
        return PaddingStart(axis) + (available - required) * AlignmentOn(axis);
    }

    /// <summary>Places a child at an inset from the left (x) or top (y) edge, with a size or keeping its own.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size = null)
    {
        var s = size ?? child.SizeDelta[axis];
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, s);
    }

    private void CollectChildren()
    {
        RectChildren.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i) is RectTransform r && !LayoutUtility.IsIgnored(r)) RectChildren.Add(r);
    }
}
