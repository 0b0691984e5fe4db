namespace Engine.Rendering;

using Engine.Core;

/// <summary>
/// An image the backend uploads: either a PNG under content/sprites/ named by <see cref="EngineObject.Name"/>,
/// or pixels made by code (<see cref="SetPixels"/>; row 0 is the bottom row).
/// </summary>
public sealed class Texture : EngineObject
{
    private static readonly Dictionary<string, Texture> ByName = new(StringComparer.Ordinal);

    public Texture(string name) => Name = name;

    public Texture(int width, int height, string name = "Texture")
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Code-made pixels, or null for a file texture.</summary>
    public Color[]? Pixels { get; private set; }

    /// <summary>Repeat (tiling) rather than clamp at the edges.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Smooth (bilinear) rather than nearest sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped when the pixels change.</summary>
    public int Version { get; private set; }

    public void SetPixels(Color[] pixels)
    {
        if (pixels.Length != Width * Height) throw new ArgumentException("Pixel count must be width x height.", nameof(pixels));
        Pixels = pixels;
        Version++;
    }

    /// <summary>Called by the backend when it has read a file texture's size.</summary>
    public void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The one texture object for a file name under content/sprites/.</summary>
    public static Texture Named(string name)
    {
        if (!ByName.TryGetValue(name, out var tex))
        {
            tex = new Texture(name);
            ByName[name] = tex;
        }
        return tex;
    }
}
