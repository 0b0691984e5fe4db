using System.Numerics;

namespace Engine.Rendering;

using Engine.Core;

/// <summary>A region of a texture, with optional 9-slice borders in pixels (left, bottom, right, top).</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture)
    {
        Texture = texture;
        Name = texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>Region in texture pixels, origin bottom-left; zero size means the whole texture.</summary>
    public Vector4 Rect { get; set; }

    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>The sprite's own origin as a fraction of its rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Width and height in pixels: the region's, else the texture's.</summary>
    public Vector2 Size => Rect.Z > 0 && Rect.W > 0 ? new Vector2(Rect.Z, Rect.W) : new Vector2(Texture.Width, Texture.Height);

    /// <summary>The sprite of a PNG under content/sprites/, by file name without extension.</summary>
    public static Sprite Named(string name) => new(Texture.Named(name));
}
