namespace Engine.UI;

using Engine.Core;
using Engine.Scene;

/// <summary>What size a <see cref="ContentSizeFitter"/> gives its rectangle on an axis.</summary>
public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its own rectangle to what its content asks for (a layout group's or a text's size).</summary>
public class ContentSizeFitter : Component, ILayoutController
{
    [Field] private FitMode horizontalFit;
    [Field] private FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    public void CalculateLayoutInput(int axis) { }

    public void SetLayout(int axis)
    {
        if (Transform is not RectTransform rect) return;
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained) return;
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }
}
