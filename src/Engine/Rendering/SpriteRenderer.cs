namespace Engine.Rendering;

using Engine.Content;
using Engine.Core;
using Engine.Scene;
using Engine.UI;

/// <summary>Draws a sprite (of a sheet, or a whole PNG) as a quad in the world, facing the transform's -Z, sized by its pixels per unit.</summary>
public class SpriteRenderer : Component, ICloneCallback
{
    [Field] private string sprite = "";
    [Field] private Color color = Color.White;
    private Sprite? _sprite;

    public Sprite? Sprite
    {
        get => _sprite ??= string.IsNullOrEmpty(sprite) ? null : SpriteLibrary.Current.Find(sprite);
        set => _sprite = value;
    }

    public Color Color { get => color; set => color = value; }

    void ICloneCallback.OnCloned(object copy)
    {
        if (copy is SpriteRenderer other) other._sprite = _sprite;
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.SpriteRenderers, this);

    protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Current.SpriteRenderers, this);
}
