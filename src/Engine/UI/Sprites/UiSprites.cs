namespace Engine.UI;

using Engine.Core;
using Engine.Rendering;

/// <summary>Sprites the toolkit makes itself.</summary>
public static class UiSprites
{
    private static Sprite? _white;

    /// <summary>A one-pixel white sprite: plain filled shapes are drawn with it.</summary>
    public static Sprite White
    {
        get
        {
            if (_white is not null) return _white;
            var texture = new Texture(1, 1, "ui_white") { Repeat = false, Smooth = false };
            texture.SetPixels([Color.White]);
            return _white = new Sprite(texture) { Name = "ui_white" };
        }
    }
}
