namespace Engine.UI;

using Engine.Core;
using Engine.Scene;

/// <summary>
/// Cuts a hole out of the graphic on its object (a darkening shade): the hole is the <see cref="Hole"/> rectangle,
/// shaped by the alpha of the hole's image sprite when it has one. The hole's own graphic is not drawn, and
/// pointers inside the hole pass through the shade.
/// </summary>
public class InverseMask : Component
{
    [Field] private RectTransform? hole;

    public RectTransform? Hole { get => hole; set => hole = value; }

    protected internal override void OnEnable() => UiSystem.Current.Register(this);

    protected internal override void OnDisable() => UiSystem.Current.Unregister(this);
}
