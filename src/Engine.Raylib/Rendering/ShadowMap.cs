using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

using Engine.Scene;

/// <summary>
/// A depth texture rendered from the directional light, fitted around what the camera looks at. Casters that keep
/// still are drawn into a map of their own, kept from frame to frame; the moving ones are drawn over a copy of it.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 2048;
    public readonly uint Framebuffer;
    public readonly uint DepthTexture;
    public readonly uint StillFramebuffer;
    public readonly uint StillDepthTexture;
    public readonly Shader DepthShader;
    public readonly int ViewProjLoc;
    public bool Valid { get; }

    public ShadowMap()
    {
        DepthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        ViewProjLoc = Raylib.GetShaderLocation(DepthShader, "u_viewProj");
        Framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        StillFramebuffer = Rlgl.LoadFramebuffer();
        StillDepthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(StillFramebuffer, StillDepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Raylib.IsShaderValid(DepthShader) && Rlgl.FramebufferComplete(Framebuffer) && Rlgl.FramebufferComplete(StillFramebuffer);
        foreach (var texture in new[] { DepthTexture, StillDepthTexture })
        {
            Rlgl.TextureParameters(texture, 0x2802, 0x812F); // wrap s: clamp to edge
            Rlgl.TextureParameters(texture, 0x2803, 0x812F); // wrap t: clamp to edge
        }
    }

    /// <summary>The light's view-projection covering a square around <paramref name="focus"/>.</summary>
    public static Matrix4x4 LightViewProjection(Quaternion lightRotation, Vector3 focus, float halfSize)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, lightRotation);
        // Most of the depth lies towards the light, where tall casters outside the view stand.
        var depth = Depth(halfSize);
        var eye = focus - forward * depth * 0.75f;
        var world = Matrix4x4.CreateFromQuaternion(lightRotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var view);
        var ortho = new Matrix4x4(
            1f / halfSize, 0, 0, 0,
            0, 1f / halfSize, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        return view * ortho;
    }

    /// <summary>How deep the light's box reaches along the light for a square of <paramref name="halfSize"/>.</summary>
    public static float Depth(float halfSize) => halfSize * 6f;

    /// <summary>The width in the world of one texel of the map over a square of <paramref name="halfSize"/>.</summary>
    public static float TexelSize(float halfSize) => 2f * halfSize / Size;

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(DepthTexture);
        Rlgl.UnloadFramebuffer(StillFramebuffer);
        Rlgl.UnloadTexture(StillDepthTexture);
        Raylib.UnloadShader(DepthShader);
    }
}
