using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;

/// <summary>
/// Draws the engine's scene with our shader. The engine's frame is left-handed (+Z ahead of the camera);
/// a left-handed projection keeps it so on screen, and our front faces wind clockwise, so OpenGL's
/// "front" (counter-clockwise) faces are the ones culled.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int ModelLocation = 8;
    private const int TintLocation = 12;
    private const int MaxPointLights = 4;

    private readonly GpuResources _resources;
    private readonly LitShader _lit;
    private readonly ShadowMap? _shadow;
    private readonly Dictionary<(GpuMesh, int, Material, bool), DrawBatch> _batchByKey = new();
    private readonly List<DrawBatch> _opaque = new();
    private readonly List<DrawBatch> _transparent = new();
    private readonly Stack<DrawBatch> _spareSingles = new();
    private readonly Dictionary<Sprite, Material> _spriteMaterials = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(GpuMesh, int), DrawBatch> _shadowByKey = new();
    private readonly List<DrawBatch> _shadowOnly = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Vector4[] _lightPlanes = new Vector4[6];
    private bool _lightCulling;
    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[MaxPointLights];

    public SceneRenderer(GpuResources resources, bool shadows)
    {
        _resources = resources;
        _lit = new LitShader();
        if (shadows)
        {
            _shadow = new ShadowMap();
            if (!_shadow.Valid)
            {
                Log.Warning("Shadow map unavailable on this OpenGL; drawing without shadows.");
                _shadow.Dispose();
                _shadow = null;
            }
        }
    }

    /// <summary>Draws every copy with its own call when false (for comparison).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Draw calls issued by the last frame.</summary>
    public int DrawCalls { get; private set; }

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }

    public static Matrix4x4 ProjectionFor(Camera camera, float aspect)
    {
        var f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float n = camera.NearClip, far = camera.FarClip;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (far - n), 1,
            0, 0, -2f * far * n / (far - n), 0);
    }

    public static Matrix4x4 ViewFor(Camera camera)
    {
        var t = camera.Transform;
        var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>Draws the meshes and sprites for the camera; <paramref name="drawWorldLayers"/> runs inside the 3D pass.</summary>
    public void Render(RenderWorld world, Camera camera, int width, int height, Action drawWorldLayers)
    {
        DrawCalls = 0;
        View = ViewFor(camera);
        Projection = ProjectionFor(camera, (float)width / Math.Max(1, height));
        var viewProj = View * Projection;
        ExtractPlanes(viewProj, _planes);
        var sun = FindSun(world);
        var lightViewProj = Matrix4x4.Identity;
        _lightCulling = _shadow is not null && sun is not null;
        if (_lightCulling)
        {
            lightViewProj = ShadowMap.LightViewProjection(sun!.Transform.Rotation, ShadowFocus(camera, out var half), half);
            ExtractPlanes(lightViewProj, _lightPlanes);
        }
        Collect(world, camera.Transform.Position);
        UploadInstances();
        var shadows = _lightCulling && DrawShadowPass(lightViewProj);

        var rc = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rc);
        Rlgl.SetMatrixProjection(Projection.ToRaylib());
        Rlgl.SetMatrixModelView(View.ToRaylib());
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();

        Rlgl.EnableShader(_lit.Shader.Id);
        SetFrameUniforms(world, sun, viewProj, lightViewProj, shadows);
        foreach (var batch in _opaque) DrawBatchLit(batch);
        Rlgl.DisableDepthMask();
        foreach (var batch in _transparent) DrawBatchLit(batch);
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);

        Rlgl.DisableBackfaceCulling();
        drawWorldLayers();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private static Light? FindSun(RenderWorld world)
    {
        foreach (var light in world.Lights)
            if (light.Type == LightType.Directional && light.IsActiveAndEnabled) return light;
        return null;
    }

    private static Vector3 ShadowFocus(Camera camera, out float halfSize)
    {
        var t = camera.Transform;
        var forward = t.Forward;
        var distance = 15f;
        if (forward.Y < -0.05f) distance = Math.Clamp(-t.Position.Y / forward.Y, 1f, 60f);
        halfSize = Math.Clamp(distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 1.8f, 6f, 40f);
        return t.Position + forward * distance;
    }

    private void Collect(RenderWorld world, Vector3 eye)
    {
        foreach (var b in _opaque) b.Count = 0;
        _opaque.Clear();
        foreach (var b in _transparent)
        {
            b.Count = 0;
            _spareSingles.Push(b);
        }
        _transparent.Clear();
        foreach (var b in _batchByKey.Values) b.Count = 0;
        foreach (var b in _shadowOnly) b.Count = 0;
        _shadowOnly.Clear();

        var renderers = world.MeshRenderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.IsActiveAndEnabled) continue;
            var mesh = renderer.Mesh;
            var gpu = _resources.Get(mesh);
            if (!gpu.Valid) continue;
            var model = renderer.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(model);
            var materials = renderer.SharedMaterials;
            var subCount = gpu.SubCount.Length;
            if (!Visible(_planes, bounds))
            {
                // Out of view, it may still throw a shadow into view.
                if (_lightCulling && renderer.CastShadows && Visible(_lightPlanes, bounds)) AddShadowOnly(gpu, subCount, model);
                continue;
            }
            var tint = renderer.Tint;
            var slots = Math.Max(materials.Length, subCount);
            for (var slot = 0; slot < slots; slot++)
            {
                var material = materials[Math.Min(slot, materials.Length - 1)];
                var sub = Math.Min(slot, subCount - 1);
                var item = new InstanceData { Model = model, Tint = tint.ToVector4() };
                if (material.Color.A * tint.A < 0.999f) AddTransparent(gpu, sub, material, item, Vector3.DistanceSquared(eye, bounds.Center));
                else AddOpaque(gpu, sub, material, renderer.CastShadows, item);
            }
        }

        var sprites = world.SpriteRenderers;
        for (var i = 0; i < sprites.Count; i++)
        {
            var sr = sprites[i];
            if (!sr.IsActiveAndEnabled || sr.Sprite is not { } sprite) continue;
            var material = SpriteMaterial(sprite);
            var tex = sprite.Texture;
            var w = (sprite.Rect.Z > 0 ? sprite.Rect.Z : tex.Width) / sprite.PixelsPerUnit;
            var h = (sprite.Rect.W > 0 ? sprite.Rect.W : tex.Height) / sprite.PixelsPerUnit;
            var model = Matrix4x4.CreateScale(w, h, 1f) * sr.Transform.LocalToWorld;
            var gpu = _resources.Get(Mesh.Primitive(PrimitiveType.Quad));
            var center = Vector3.Transform(Vector3.Zero, model);
            AddTransparent(gpu, 0, material, new InstanceData { Model = model, Tint = sr.Color.ToVector4() }, Vector3.DistanceSquared(eye, center));
        }
        _transparent.Sort(static (a, b) => b.SortDistance.CompareTo(a.SortDistance));
    }

    private Material SpriteMaterial(Sprite sprite)
    {
        if (!_spriteMaterials.TryGetValue(sprite, out var m))
        {
            m = new Material(Material.Unlit) { Name = sprite.Name, MainTexture = sprite.Texture };
            _spriteMaterials[sprite] = m;
        }
        var tex = _resources.Get(sprite.Texture);
        if (sprite.Rect.Z > 0 && tex.Width > 0)
        {
            m.MainTextureScale = new Vector2(sprite.Rect.Z / tex.Width, sprite.Rect.W / tex.Height);
            m.MainTextureOffset = new Vector2(sprite.Rect.X / tex.Width, sprite.Rect.Y / tex.Height);
        }
        return m;
    }

    private void AddOpaque(GpuMesh gpu, int sub, Material material, bool cast, in InstanceData item)
    {
        var key = (gpu, sub, material, cast);
        if (!_batchByKey.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch { Gpu = gpu, SubMesh = sub, Material = material, CastShadows = cast };
            _batchByKey[key] = batch;
        }
        if (batch.Count == 0) _opaque.Add(batch);
        batch.Add(item);
    }

    private void AddShadowOnly(GpuMesh gpu, int subCount, Matrix4x4 model)
    {
        for (var sub = 0; sub < subCount; sub++)
        {
            if (!_shadowByKey.TryGetValue((gpu, sub), out var batch))
            {
                batch = new DrawBatch { Gpu = gpu, SubMesh = sub, CastShadows = true };
                _shadowByKey[(gpu, sub)] = batch;
            }
            if (batch.Count == 0) _shadowOnly.Add(batch);
            batch.Add(new InstanceData { Model = model });
        }
    }

    private void AddTransparent(GpuMesh gpu, int sub, Material material, in InstanceData item, float distance)
    {
        var batch = _spareSingles.Count > 0 ? _spareSingles.Pop() : new DrawBatch();
        batch.Gpu = gpu;
        batch.SubMesh = sub;
        batch.Material = material;
        batch.CastShadows = false;
        batch.SortDistance = distance;
        batch.Add(item);
        _transparent.Add(batch);
    }

    private void UploadInstances()
    {
        foreach (var b in _opaque) b.Upload();
        foreach (var b in _transparent) b.Upload();
        foreach (var b in _shadowOnly) b.Upload();
    }

    private bool DrawShadowPass(Matrix4x4 lightViewProj)
    {
        var any = _shadowOnly.Count > 0;
        foreach (var b in _opaque) any |= b.CastShadows;
        if (!any || _shadow is null) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadow.Framebuffer);
        Rlgl.Viewport(0, 0, ShadowMap.Size, ShadowMap.Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableShader(_shadow.DepthShader.Id);
        Rlgl.SetUniformMatrix(_shadow.ViewProjLoc, lightViewProj.ToRaylib());
        foreach (var b in _opaque)
            if (b.CastShadows) Draw(b, tintAttribute: false);
        foreach (var b in _shadowOnly) Draw(b, tintAttribute: false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return true;
    }

    private void SetFrameUniforms(RenderWorld world, Light? sun, Matrix4x4 viewProj, Matrix4x4 lightViewProj, bool shadows)
    {
        Rlgl.SetUniformMatrix(_lit.ViewProj, viewProj.ToRaylib());
        Rlgl.SetUniformMatrix(_lit.LightViewProj, lightViewProj.ToRaylib());
        SetVec3(_lit.Ambient, world.Ambient.ToVector3());
        var dir = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Transform.Forward);
        var sunColor = sun is null ? Vector3.Zero : sun.Color.ToVector3() * sun.Intensity;
        SetVec3(_lit.LightDir, dir);
        SetVec3(_lit.LightColor, sunColor);
        SetInt(_lit.Shadows, shadows ? 1 : 0);
        var texel = new Vector2(1f / ShadowMap.Size, 1f / ShadowMap.Size);
        Rlgl.SetUniform(_lit.ShadowTexel, &texel, (int)ShaderUniformDataType.Vec2, 1);

        var count = 0;
        foreach (var light in world.Lights)
        {
            if (count == MaxPointLights) break;
            if (light.Type != LightType.Point || !light.IsActiveAndEnabled) continue;
            _pointPos[count] = new Vector4(light.Transform.Position, Math.Max(0.01f, light.Range));
            _pointColor[count] = light.Color.ToVector3() * light.Intensity;
            count++;
        }
        SetInt(_lit.PointCount, count);
        if (count > 0)
        {
            fixed (Vector4* p = _pointPos) Rlgl.SetUniform(_lit.PointPos, p, (int)ShaderUniformDataType.Vec4, count);
            fixed (Vector3* c = _pointColor) Rlgl.SetUniform(_lit.PointColor, c, (int)ShaderUniformDataType.Vec3, count);
        }
        SetInt(_lit.Texture, 0);
        SetInt(_lit.ShadowMap, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadows && _shadow is not null ? _shadow.DepthTexture : _resources.WhiteTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawBatchLit(DrawBatch batch)
    {
        var m = batch.Material;
        var color = m.Color.ToVector4();
        Rlgl.SetUniform(_lit.Color, &color, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(_lit.Emission, m.Emission.ToVector3());
        SetInt(_lit.Lit, m.Shader == Material.Unlit ? 0 : 1);
        SetFloat(_lit.Cutoff, m.AlphaCutoff);
        var scale = m.MainTextureScale;
        var offset = m.MainTextureOffset;
        var tiling = new Vector4(scale, offset.X, offset.Y);
        Rlgl.SetUniform(_lit.Tiling, &tiling, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_resources.TextureId(m.MainTexture));
        Draw(batch, tintAttribute: true);
    }

    private void Draw(DrawBatch batch, bool tintAttribute)
    {
        var gpu = batch.Gpu;
        Rlgl.EnableVertexArray(gpu.Mesh.VaoId);
        Rlgl.EnableVertexBuffer(batch.Buffer);
        if (Instancing)
        {
            BindInstances(0, tintAttribute);
            Rlgl.DrawVertexArrayElementsInstanced(gpu.SubStart[batch.SubMesh], gpu.SubCount[batch.SubMesh], null, batch.Count);
            DrawCalls++;
            return;
        }
        for (var i = 0; i < batch.Count; i++)
        {
            BindInstances(i, tintAttribute);
            Rlgl.DrawVertexArrayElementsInstanced(gpu.SubStart[batch.SubMesh], gpu.SubCount[batch.SubMesh], null, 1);
            DrawCalls++;
        }
    }

    private static void BindInstances(int first, bool tint)
    {
        var offset = first * InstanceData.Size;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(ModelLocation + i, 4, GlFloat, false, InstanceData.Size, offset + (int)i * 16);
            Rlgl.EnableVertexAttribute(ModelLocation + i);
            Rlgl.SetVertexAttributeDivisor(ModelLocation + i, 1);
        }
        if (!tint) return;
        Rlgl.SetVertexAttribute(TintLocation, 4, GlFloat, false, InstanceData.Size, offset + 64);
        Rlgl.EnableVertexAttribute(TintLocation);
        Rlgl.SetVertexAttributeDivisor(TintLocation, 1);
    }

    // Frustum planes of a row-vector view-projection: clip = v * M, so plane k uses column k of M.
    private static void ExtractPlanes(Matrix4x4 m, Vector4[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    private static bool Visible(Vector4[] planes, Bounds b)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            var r = Vector3.Dot(b.Extents, Vector3.Abs(n));
            if (Vector3.Dot(n, b.Center) + p.W + r < 0) return false;
        }
        return true;
    }

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);

    private static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);

    public void Dispose()
    {
        foreach (var b in _batchByKey.Values) b.Dispose();
        foreach (var b in _shadowByKey.Values) b.Dispose();
        foreach (var b in _transparent) b.Dispose();
        foreach (var b in _spareSingles) b.Dispose();
        _shadow?.Dispose();
        _lit.Dispose();
    }
}
