using System.Numerics;

namespace Engine.Rendering;

using Engine.Core;
using Engine.Content;
using Engine.Persistence;
using Engine.UI;

/// <summary>A region of a texture, with optional 9-slice borders in pixels (left, bottom, right, top).</summary>
public sealed class Sprite : EngineObject
{
    // A sprite field in content names a sprite of a sheet (or a PNG) under sprites/.
    static Sprite() => ContentReaders.Register<Sprite>(ReadNamed);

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

    private static Sprite? ReadNamed(Newtonsoft.Json.Linq.JToken token, ContentReadContext context)
    {
        if (token.Type == Newtonsoft.Json.Linq.JTokenType.Null) return null;
        if (token.Type != Newtonsoft.Json.Linq.JTokenType.String)
        {
            context.Error(token, "a sprite is named by a text");
            return null;
        }
        var name = (string)token!;
        if (name.Length == 0) return null;
        var sprite = SpriteLibrary.Current.FindIn(context.Database.Root, name);
        if (sprite is null) context.Error(token, $"sprite \"{name}\" is in no sprite sheet and has no PNG under sprites/");
        return sprite;
    }
}
