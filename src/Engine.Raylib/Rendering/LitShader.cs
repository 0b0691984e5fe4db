/*
 * Compiles the program that draws meshes and sprites and looks up its uniform locations once, so
 * SceneRenderer sets per-frame and per-batch values without a name lookup at each draw.
 * Construction and disposal both need the OpenGL context to be current.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

using Engine.Core;
using Engine.Rendering;

/// <summary>The lit/unlit program and its uniform locations.</summary>
internal sealed class LitShader : IDisposable
{
    public readonly Shader Shader;
    public readonly int ViewProj, LightViewProj, Tiling, Texture, ShadowMap, Color, Emission, Lit, Shadows, Cutoff;
    public readonly int Ambient, LightDir, LightColor, PointCount, PointPos, PointColor, ShadowTexel;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile (OpenGL 3.3 is needed).");
        // Loc reads the Shader field, so these lookups must come after the load above.
        ViewProj = Loc("u_viewProj");
        LightViewProj = Loc("u_lightViewProj");
        Tiling = Loc("u_tiling");
        Texture = Loc("u_texture");
        ShadowMap = Loc("u_shadowMap");
        Color = Loc("u_color");
        Emission = Loc("u_emission");
        Lit = Loc("u_lit");
        Shadows = Loc("u_shadows");
        Cutoff = Loc("u_cutoff");
        Ambient = Loc("u_ambient");
        LightDir = Loc("u_lightDir");
        LightColor = Loc("u_lightColor");
        PointCount = Loc("u_pointCount");
        PointPos = Loc("u_pointPos");
        PointColor = Loc("u_pointColor");
        ShadowTexel = Loc("u_shadowTexel");
    }

    /// <summary>
    /// A name the linked program lacks gives -1, and OpenGL silently ignores values set there, so a
    /// misspelt name throws nothing.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
