namespace Engine.UI;

/// <summary>Sizes a component asks of the layout (a negative value means "no opinion").</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sizes or places rectangles in the layout pass (layout groups, size fitters).</summary>
public interface ILayoutController
{
    /// <summary>Bottom-up: work out the sizes this object asks for on one axis (0 x, 1 y).</summary>
    void CalculateLayoutInput(int axis);

    /// <summary>Top-down: size and place the children (or itself) on one axis.</summary>
    void SetLayout(int axis);
}
