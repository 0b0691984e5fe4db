using System.Numerics;

namespace Engine.UI;

using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

/// <summary>The base of everything a canvas draws: a colour, a rectangle, and whether pointers hit it.</summary>
public abstract class Graphic : Component
{
    [Field] private Color color = Color.White;
    [Field] private bool raycastTarget = true;
    [Field] private Material? material;

    /// <summary>The tint; its alpha is multiplied by the canvas groups above.</summary>
    public virtual Color Color { get => color; set => color = value; }

    /// <summary>How the canvas draws this graphic (null: plainly); its "_Color" tints, its shader may do more ("UiGrey").</summary>
    public Material? Material { get => material; set => material = value; }

    /// <summary>Whether pointers hit this graphic (and so stop at it).</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{this} needs a UI object (a RectTransform)");

    /// <summary>The canvas this graphic is drawn on, or null outside a canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(true)?.RootCanvas;

    /// <summary>A control's state tint (pressed, disabled), multiplied in when drawing; the colour itself stays as set.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>Sets the colour's alpha, keeping red, green and blue.</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);

    /// <summary>Emits this graphic's drawing in its own local space.</summary>
    protected internal abstract void Populate(UiPainter painter);

    /// <summary>Whether a hit at this local point counts (the rectangle has been tested already).</summary>
    protected internal virtual bool IsRaycastLocationValid(Vector2 local) => true;
}
