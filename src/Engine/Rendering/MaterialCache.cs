/*
 * Turns plain look values into a Material, built once per distinct combination and kept in a
 * static dictionary. Callers passing equal values get the same object, so changing a returned
 * material changes it for all of them.
 */
using System.Numerics;

namespace Engine.Rendering;

using Engine.Core;

/// <summary>One shared material per distinct content look, so renderers that look alike batch together.</summary>
internal static class MaterialCache
{
    private static readonly Dictionary<(Color, Color, string, Vector2, bool), Material> Cache = new();

    public static Material For(Color color, Color emission, string texture, Vector2 tiling, bool unlit)
    {
        var key = (color, emission, texture ?? "", tiling, unlit);
        if (Cache.TryGetValue(key, out var m)) return m;
        m = new Material(unlit ? Material.Unlit : Material.Lit) { Name = color.ToHex(false), Color = color };
        // Emission alpha is not tested: with R, G and B at zero the keyword stays off and
        // Material.Emission returns black.
        if (emission.R > 0 || emission.G > 0 || emission.B > 0)
        {
            m.SetColor(Material.EmissionColorProperty, emission);
            m.EnableKeyword(Material.EmissionKeyword);
        }
        if (!string.IsNullOrEmpty(texture)) m.MainTexture = Texture.Named(texture);
        m.MainTextureScale = tiling;
        Cache[key] = m;
        return m;
    }
}
