using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.Rendering;

using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Persistence;

/// <summary>
/// A shader name and named properties. The lit and unlit shaders read "_Color" (base colour, its alpha
/// makes the object transparent), "_MainTex" (texture with tiling and offset), "_EmissionColor" (used while
/// the "_EMISSION" keyword is on) and "_Strength" (emission multiplier). The UI's "UiGrey" shader draws an image
/// towards its grey by "_Strength" (0 its colours, 1 all grey), tinted by "_Color".
/// Content writes a material as its shader's name or as
/// <c>{ "shader": "UiGrey", "name": "UI_MapBuilding", "color": "#FFFFFF", "floats": { "_Strength": 1 } }</c>.
/// </summary>
public sealed class Material : EngineObject
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";
    public const string UiGrey = "UiGrey";
    public const string StrengthProperty = "_Strength";
    public const string CutoffProperty = "_Cutoff";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _tiling = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    static Material() => ContentReaders.Register<Material>(ReadContent);

    public Material(string shader = Lit)
    {
        Shader = shader;
        Name = "Material";
        _colors[ColorProperty] = Engine.Core.Color.White;
    }

    /// <summary>A copy with the same shader, properties and keywords.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._tiling) _tiling[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
    }

    /// <summary>"Lit" or "Unlit".</summary>
    public string Shader { get; set; }

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    /// <summary>The base colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The base texture, "_MainTex".</summary>
    /// <summary>
    /// Above zero, the material draws its mesh's vertex colours and keeps a fragment only where the main texture's red
    /// reaches the vertex alpha times the cut-off: stacked layers of one mesh then thin out like blades of grass.
    /// </summary>
    public float AlphaCutoff
    {
        get => GetFloat(CutoffProperty);
        set => SetFloat(CutoffProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Engine.Core.Color.Clear;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture? value)
    {
        _textures[name] = value;
        Version++;
    }

    public Vector2 GetTextureScale(string name) => _tiling.TryGetValue(name, out var t) ? new Vector2(t.X, t.Y) : Vector2.One;

    public Vector2 GetTextureOffset(string name) => _tiling.TryGetValue(name, out var t) ? new Vector2(t.Z, t.W) : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale)
    {
        var o = GetTextureOffset(name);
        _tiling[name] = new Vector4(scale, o.X, o.Y);
        Version++;
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var s = GetTextureScale(name);
        _tiling[name] = new Vector4(s, offset.X, offset.Y);
        Version++;
    }

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The emission the shaders add: "_EmissionColor" times "_Strength" (1 when unset), or black.</summary>
    public Color Emission
    {
        get
        {
            if (!_keywords.Contains(EmissionKeyword) || !_colors.TryGetValue(EmissionColorProperty, out var e)) return Engine.Core.Color.Black;
            var k = _floats.TryGetValue("_Strength", out var s) ? s : 1f;
            return new Color(e.R * k, e.G * k, e.B * k, 1f);
        }
    }

    private static Material? ReadContent(JToken token, ContentReadContext context)
    {
        if (token.Type == JTokenType.String) return new Material(token.Value<string>()!);
        if (token is not JObject json)
        {
            context.Error(token, $"expected a shader name or {{ \"shader\", \"name\", \"color\", \"floats\" }}, got {ContentJson.Describe(token)}");
            return null;
        }
        var material = new Material(json.Value<string>("shader") ?? Lit);
        foreach (var p in json.Properties())
        {
            switch (p.Name)
            {
                case "shader":
                    break;
                case "name":
                    material.Name = p.Value.Value<string>() ?? material.Name;
                    break;
                case "color":
                    if (ContentBinder.Read(p.Value, typeof(Color), context) is Color c) material.Color = c;
                    break;
                case "floats" when p.Value is JObject floats:
                    foreach (var f in floats.Properties())
                        if (f.Value.Type is JTokenType.Float or JTokenType.Integer) material.SetFloat(f.Name, f.Value.Value<float>());
                        else context.Error(f.Value, $"expected a number, got {ContentJson.Describe(f.Value)}");
                    break;
                default:
                    context.Error(p.Value, $"unknown material key \"{p.Name}\" (shader, name, color, floats)");
                    break;
            }
        }
        return material;
    }
}
