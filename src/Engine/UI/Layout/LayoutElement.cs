/*
 * Holds plain settings that LayoutUtility reads during the layout pass. A size of 0 counts as a
 * request, while a negative one is skipped so that another element on the object can answer.
 * Values count only while the component is active and enabled, including the ignore flag.
 */
namespace Engine.UI;

using Engine.Core;
using Engine.Scene;

/// <summary>Overrides the sizes the layout sees for its object; negative values leave them to other components.</summary>
public class LayoutElement : Component, ILayoutElement
{
    [Field] private bool ignoreLayout;
    [Field] private float minWidth = -1;
    [Field] private float minHeight = -1;
    [Field] private float preferredWidth = -1;
    [Field] private float preferredHeight = -1;
    [Field] private float flexibleWidth = -1;
    [Field] private float flexibleHeight = -1;
    /// <summary>
    /// Starts above the 0 of a layout group, so a size set here wins over the group's on the same
    /// object.
    /// </summary>
    [Field] private int layoutPriority = 1;

    /// <summary>Layout groups leave this object where it is.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }
    public float MinWidth { get => minWidth; set => minWidth = value; }
    public float MinHeight { get => minHeight; set => minHeight = value; }
    public float PreferredWidth { get => preferredWidth; set => preferredWidth = value; }
    public float PreferredHeight { get => preferredHeight; set => preferredHeight = value; }
    public float FlexibleWidth { get => flexibleWidth; set => flexibleWidth = value; }
    public float FlexibleHeight { get => flexibleHeight; set => flexibleHeight = value; }
    public int LayoutPriority { get => layoutPriority; set => layoutPriority = value; }
}
