using System.Numerics;
using System.Runtime.InteropServices;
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
    private readonly Dictionary<(GpuMesh, int), DrawBatch> _stillByKey = new();
    private readonly Dictionary<(GpuMesh, int), DrawBatch> _movingByKey = new();
    private readonly List<DrawBatch> _stillCasters = new();
    private readonly List<DrawBatch> _movingCasters = new();
    private readonly DrawnList _stillDrawn = new();
    private readonly DrawnList _movingDrawn = new();
    private readonly DrawnList _opaqueDrawn = new();
    private readonly Stillness _stillness = new();
    private readonly SceneTargets _targets = new();
    private Matrix4x4 _lightViewProj;
    private bool _workingSynced, _lastBusy;
    private float _floor, _ceiling;
    private MapArea _shadowArea, _drawnShadowArea;
    private List<Bounds> _moverBounds = new(), _lastMoverBounds = new();
    private readonly DirtyArea _dirty = new();
    private readonly DirtyArea _mapDirty = new();
    private KeptSingle[] _kept = new KeptSingle[16];
    private int _keptCount;
    private bool _stillValid;
    private uint _shadowTexture;
    private FrameState _drawnFrame;
    private bool _sceneValid;
    private int _uploads = -1;

    private Placed[] _placed = new Placed[64];
    private Vector3 _lightDir;
    private float _lightDepth, _shadowMargin;

    /// <summary>A mesh renderer as this frame finds it: its GPU mesh (null when not drawn), place, box and whether it is in view.</summary>
    private struct Placed
    {
        public GpuMesh? Gpu;
        public Matrix4x4 Model;
        public Bounds Bounds;
        public bool Visible;
    }

    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Vector4[] _lightPlanes = new Vector4[6];
    private readonly Vector4[] _partPlanes = new Vector4[6];
    private bool _culling;
    private const int MaxRuns = 4;
    private readonly List<(int First, int Count)> _runs = new();
    private bool _lightCulling;
    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[MaxPointLights];
    private readonly Vector4[] _drawnPointPos = new Vector4[MaxPointLights];
    private readonly Vector3[] _drawnPointColor = new Vector3[MaxPointLights];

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
    public bool Instancing
    {
        get => _instancing;
        set
        {
            if (_instancing == value) return;
            _instancing = value;
            // Drawn the other way, the next frame is drawn afresh, shadows and all.
            _stillValid = _sceneValid = false;
        }
    }

    private bool _instancing = true;

    /// <summary>
    /// Leaves out of the shadow map the casters whose shadow cannot reach the view, and the part of it the view cannot
    /// read, when true (false for comparison).
    /// </summary>
    public bool ShadowCulling
    {
        get => _shadowCulling;
        set
        {
            if (_shadowCulling == value) return;
            _shadowCulling = value;
            _stillValid = _sceneValid = false;
        }
    }

    private bool _shadowCulling = true;

    /// <summary>Draw calls the last frame's picture takes: its meshes and its shadow map, as they were last drawn.</summary>
    public int DrawCalls => _meshCalls + _shadowCalls;

    private int _meshCalls, _shadowCalls, _stillCalls, _calls;

    /// <summary>Whether the last frame drew its meshes afresh (false when it showed them as kept from before).</summary>
    public bool DrewMeshes { get; private set; }

    /// <summary>Whether the last frame drew all its meshes, not just the part where something changed.</summary>
    public bool DrewWhole { get; private set; }

    /// <summary>Draws the next frame whole, shadows and all, as if nothing had been kept.</summary>
    public void Forget() => _stillValid = _sceneValid = _workingSynced = false;

    /// <summary>Whether the last frame drew into the shadow map (false when the kept one still held).</summary>
    public bool DrewShadows { get; private set; }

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

    /// <summary>
    /// Draws the meshes and sprites for the camera on <paramref name="background"/>; <paramref name="drawWorldLayers"/>
    /// runs inside the 3D pass. The meshes are kept as a picture between frames: only the part of it that what
    /// changed covers (where it was and is, and the ground its shadow reaches) is drawn again, and the world layers
    /// go over a copy of it. While the camera moves (or most of the picture changes) frames are drawn whole, straight to
    /// the window.
    /// </summary>
    public void Render(RenderWorld world, Camera camera, Color background, int width, int height, Action drawWorldLayers)
    {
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
            _lightDir = Vector3.Normalize(sun.Transform.Forward);
            _lightDepth = ShadowMap.Depth(half);
            // Past its box a caster reaches the seen pixels only through the filter's neighbouring texels: a few texels spare.
            _shadowMargin = ShadowMap.TexelSize(half) * 4f;
        }
        _stillness.NextFrame();
        (_moverBounds, _lastMoverBounds) = (_lastMoverBounds, _moverBounds);
        _moverBounds.Clear();
        Collect(world, camera.Transform.Position);
        if (_lightCulling) _shadowArea = _shadowCulling ? ShadowArea(viewProj, lightViewProj) : MapArea.All;
        // A mesh or texture sent again may come back under the same GPU name: then nothing kept can be trusted.
        var resent = _resources.Uploads != _uploads;
        _uploads = _resources.Uploads;
        if (resent) _stillValid = _sceneValid = false;

        DrewShadows = false;
        var shadowWhole = false;
        var moversChanged = false;
        var shadows = _lightCulling && DrawShadowPass(lightViewProj, out shadowWhole, out moversChanged);
        if (!_lightCulling) _shadowCalls = 0;

        int renderWidth = Raylib.GetRenderWidth(), renderHeight = Raylib.GetRenderHeight();
        if (_targets.Ensure(renderWidth, renderHeight)) _sceneValid = false;
        var frame = FrameStateOf(world, sun, viewProj, lightViewProj, shadows, background);
        var frameChanged = !frame.Equals(_drawnFrame) || !_pointPos.AsSpan().SequenceEqual(_drawnPointPos) ||
                           !_pointColor.AsSpan().SequenceEqual(_drawnPointColor);
        _drawnFrame = frame;
        _pointPos.CopyTo(_drawnPointPos, 0);
        _pointColor.CopyTo(_drawnPointColor, 0);

        _dirty.Begin(viewProj, renderWidth, renderHeight);
        if (frameChanged || shadowWhole) _dirty.MarkWhole();
        UploadInstances();
        if (moversChanged && !_dirty.Whole)
        {
            var lightDir = frame.LightDir;
            foreach (var b in _lastMoverBounds) _dirty.AddWithShadow(b, lightDir, _floor);
            foreach (var b in _moverBounds) _dirty.AddWithShadow(b, lightDir, _floor);
        }

        // Changed widely two frames running (the view moves, or much of the picture), the kept picture only costs its
        // copies: such frames go straight to the window, and the first calm one draws the kept picture afresh.
        var busy = _dirty.Covers(0.4f);
        var whole = busy || !_sceneValid;
        var kept = _targets.Valid && !(busy && _lastBusy);
        _lastBusy = busy;
        DrewMeshes = !kept || whole || _dirty.Any;
        DrewWhole = !kept || whole;

        var rc = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rc);
        Rlgl.SetMatrixProjection(Projection.ToRaylib());
        Rlgl.SetMatrixModelView(View.ToRaylib());
        if (!kept)
        {
            // Straight to the window: nothing is kept, the next still frame draws the picture afresh.
            DrawMeshes(world, frame);
            _sceneValid = false;
        }
        else if (whole | _dirty.Rectangle(out var x, out var y, out var w, out var h))
        {
            Rlgl.EnableFramebuffer(_targets.Scene);
            var part = !whole;
            if (part)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, y, w, h);
                PartPlanes(viewProj, x, y, w, h, renderWidth, renderHeight);
            }
            _culling = part;
            var bg = background.ToRaylib();
            Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
            Rlgl.ClearScreenBuffers();
            DrawMeshes(world, frame);
            _culling = false;
            if (part) Rlgl.DisableScissorTest();
            _sceneValid = true;
        }
        if (kept) _targets.BeginFrame();

        Rlgl.DisableBackfaceCulling();
        drawWorldLayers();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (kept) _targets.Present();
        Raylib.EndMode3D();
    }

    private void DrawMeshes(RenderWorld world, in FrameState frame)
    {
        _calls = 0;
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableShader(_lit.Shader.Id);
        SetFrameUniforms(frame);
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
        _meshCalls = _calls;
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
        foreach (var b in _stillCasters) b.Count = 0;
        _stillCasters.Clear();
        foreach (var b in _movingCasters) b.Count = 0;
        _movingCasters.Clear();
        _floor = float.MaxValue;
        _ceiling = float.MinValue;

        // First where everything stands and what the camera sees: the lowest thing seen bounds the ground shadows fall on.
        var renderers = world.MeshRenderers;
        if (_placed.Length < renderers.Count) Array.Resize(ref _placed, Math.Max(64, renderers.Count * 2));
        for (var r = 0; r < renderers.Count; r++)
        {
            ref var placed = ref _placed[r];
            placed.Gpu = null;
            var renderer = renderers[r];
            if (!renderer.IsActiveAndEnabled) continue;
            var mesh = renderer.Mesh;
            var gpu = _resources.Get(mesh);
            if (!gpu.Valid) continue;
            placed.Gpu = gpu;
            placed.Model = renderer.Transform.LocalToWorld;
            placed.Bounds = mesh.Bounds.Transformed(placed.Model);
            placed.Visible = Visible(_planes, placed.Bounds);
            if (!placed.Visible) continue;
            _floor = Math.Min(_floor, placed.Bounds.Center.Y - placed.Bounds.Extents.Y);
            _ceiling = Math.Max(_ceiling, placed.Bounds.Center.Y + placed.Bounds.Extents.Y);
        }

        for (var r = 0; r < renderers.Count; r++)
        {
            ref var placed = ref _placed[r];
            if (placed.Gpu is not { } gpu) continue;
            var renderer = renderers[r];
            var model = placed.Model;
            var bounds = placed.Bounds;
            var subCount = gpu.SubCount.Length;
            // Only what lies inside the light's box and can shade something in view needs drawing into the map; how long
            // each has kept still is followed either way, so one coming into reach joins the kept map as soon as before.
            var inLight = _lightCulling && renderer.CastShadows && Visible(_lightPlanes, bounds);
            var still = inLight && _stillness.IsStill(renderer);
            var casters = inLight && ShadowReachesView(bounds) ? (still ? _stillCasters : _movingCasters) : null;
            // Every mover in the light's box marks what it touches, drawn into the map or not: redrawn parts follow them all.
            if (inLight && !still) _moverBounds.Add(bounds);
            if (!placed.Visible)
            {
                // Out of view, it may still throw a shadow into view.
                if (casters is not null)
                    for (var sub = 0; sub < subCount; sub++) AddCaster(casters, gpu, sub, model);
                continue;
            }
            var materials = renderer.SharedMaterials;
            var tint = renderer.Tint;
            var slots = Math.Max(materials.Length, subCount);
            for (var slot = 0; slot < slots; slot++)
            {
                var material = materials[Math.Min(slot, materials.Length - 1)];
                var sub = Math.Min(slot, subCount - 1);
                var item = new InstanceData { Model = model, Tint = tint.ToVector4() };
                if (material.Color.A * tint.A < 0.999f) AddTransparent(gpu, sub, material, item, bounds, Vector3.DistanceSquared(eye, bounds.Center));
                else
                {
                    AddOpaque(gpu, sub, material, renderer.CastShadows, item, bounds);
                    if (casters is not null) AddCaster(casters, gpu, sub, model);
                }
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
            AddTransparent(gpu, 0, material, new InstanceData { Model = model, Tint = sr.Color.ToVector4() }, gpu.Bounds.Transformed(model),
                Vector3.DistanceSquared(eye, center));
        }
        _transparent.Sort(static (a, b) => b.SortDistance.CompareTo(a.SortDistance));
    }

    /// <summary>
    /// Whether a caster's shadow can fall on anything in view: its box, widened by the shadow filter's reach, carried
    /// along the light down to the lowest thing seen (through the whole light box when the light does not fall).
    /// </summary>
    private bool ShadowReachesView(in Bounds b)
    {
        if (!_shadowCulling) return true;
        var e = b.Extents + new Vector3(_shadowMargin);
        var c = b.Center;
        var length = _lightDir.Y < -0.01f
            ? Math.Clamp((c.Y + e.Y - (_floor - _shadowMargin)) / -_lightDir.Y, 0f, _lightDepth)
            : _lightDepth;
        var sweep = _lightDir * length;
        foreach (var p in _planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.Dot(n, c) + p.W + Vector3.Dot(e, Vector3.Abs(n)) + Math.Max(0f, Vector3.Dot(n, sweep)) < 0) return false;
        }
        return true;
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

    private void AddOpaque(GpuMesh gpu, int sub, Material material, bool cast, in InstanceData item, in Bounds bounds)
    {
        var key = (gpu, sub, material, cast);
        if (!_batchByKey.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch { Gpu = gpu, SubMesh = sub, Material = material, CastShadows = cast };
            _batchByKey[key] = batch;
        }
        if (batch.Count == 0) _opaque.Add(batch);
        batch.Add(item, bounds);
    }

    private void AddCaster(List<DrawBatch> casters, GpuMesh gpu, int sub, Matrix4x4 model)
    {
        var still = ReferenceEquals(casters, _stillCasters);
        ref var slots = ref still ? ref gpu.StillCasters : ref gpu.MovingCasters;
        if (slots.Length <= sub) Array.Resize(ref slots, gpu.SubCount.Length);
        var batch = slots[sub];
        if (batch is null)
        {
            var byKey = still ? _stillByKey : _movingByKey;
            if (!byKey.TryGetValue((gpu, sub), out batch))
            {
                batch = new DrawBatch { Gpu = gpu, SubMesh = sub, CastShadows = true };
                byKey[(gpu, sub)] = batch;
            }
            slots[sub] = batch;
        }
        if (batch.Count == 0) casters.Add(batch);
        batch.Add(new InstanceData { Model = model });
    }

    private void AddTransparent(GpuMesh gpu, int sub, Material material, in InstanceData item, in Bounds bounds, float distance)
    {
        var batch = _spareSingles.Count > 0 ? _spareSingles.Pop() : new DrawBatch();
        batch.Gpu = gpu;
        batch.SubMesh = sub;
        batch.Material = material;
        batch.CastShadows = false;
        batch.SortDistance = distance;
        batch.Add(item, bounds);
        _transparent.Add(batch);
    }

    /// <summary>
    /// Sends what changed of every batch and adds to the dirty area every copy drawn differently from last frame: moved,
    /// come, gone or drawn with other material values. Batches in another order make the whole picture dirty.
    /// </summary>
    private void UploadInstances()
    {
        var dirty = _dirty.Whole ? null : _dirty;
        for (var i = 0; i < _opaqueDrawn.Count; i++)
        {
            var gone = _opaqueDrawn[i];
            if (gone.Count == 0 && gone.DrawnCount > 0) gone.Upload(dirty);
        }
        _opaqueDrawn.Replace(_opaque, out var reordered);
        if (reordered) _dirty.MarkWhole();
        dirty = _dirty.Whole ? null : _dirty;
        foreach (var b in _opaque) UploadLit(b, dirty);

        var count = _transparent.Count;
        if (_kept.Length < count) Array.Resize(ref _kept, count * 2);
        for (var i = 0; i < Math.Max(count, _keptCount); i++)
        {
            if (i >= count)
            {
                dirty?.Add(_kept[i].Gpu.Bounds, _kept[i].Item.Model);
                _kept[i] = default;
                continue;
            }
            var b = _transparent[i];
            UploadLit(b, null);
            var now = new KeptSingle(b.Gpu, b.SubMesh, b.Items[0], b.Drawn);
            if (i < _keptCount && now.Same(_kept[i])) continue;
            if (dirty is not null)
            {
                if (i < _keptCount) dirty.Add(_kept[i].Gpu.Bounds, _kept[i].Item.Model);
                dirty.Add(b.Gpu.Bounds, now.Item.Model);
            }
            _kept[i] = now;
        }
        _keptCount = count;
    }

    private void UploadLit(DrawBatch batch, DirtyArea? dirty)
    {
        var state = LitStateOf(batch);
        if (!state.Equals(batch.Drawn))
        {
            batch.Drawn = state;
            if (dirty is not null)
            {
                var sent = batch.Sent;
                for (var i = 0; i < Math.Min(batch.DrawnCount, sent.Length); i++) dirty.Add(batch.Gpu.Bounds, sent[i].Model);
                for (var i = 0; i < batch.Count; i++) dirty.Add(batch.Gpu.Bounds, batch.Items[i].Model);
            }
        }
        batch.Upload(dirty);
    }

    private LitState LitStateOf(DrawBatch batch)
    {
        var m = batch.Material;
        var gpu = batch.Gpu;
        var scale = m.MainTextureScale;
        var offset = m.MainTextureOffset;
        return new LitState(gpu.Mesh.VaoId, gpu.SubStart[batch.SubMesh], gpu.SubCount[batch.SubMesh], m.Color.ToVector4(),
            m.Emission.ToVector3(), m.Shader == Material.Unlit ? 0 : 1, m.AlphaCutoff, new Vector4(scale, offset.X, offset.Y),
            _resources.TextureId(m.MainTexture));
    }

    /// <summary>One see-through copy as it was drawn at its place in the back-to-front order.</summary>
    private readonly record struct KeptSingle(GpuMesh Gpu, int SubMesh, InstanceData Item, LitState State)
    {
        public bool Same(in KeptSingle other) =>
            ReferenceEquals(Gpu, other.Gpu) && SubMesh == other.SubMesh && State.Equals(other.State) && SameItem(Item, other.Item);

        private static bool SameItem(in InstanceData a, in InstanceData b) =>
            MemoryMarshal.AsBytes(new ReadOnlySpan<InstanceData>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<InstanceData>(in b)));
    }

    /// <summary>
    /// Brings the shadow map up to date. While the light's box moves (it follows the camera) every caster is drawn into
    /// it each frame. Once it keeps still, the still casters are drawn once into a kept map, and each frame only the
    /// part of a copy of it that the moving casters cover, then and now, is refreshed and they are drawn over it.
    /// False when nothing casts. <paramref name="whole"/> when the map changed beyond the moving casters' reach.
    /// </summary>
    private bool DrawShadowPass(Matrix4x4 lightViewProj, out bool whole, out bool moversChanged)
    {
        whole = moversChanged = false;
        var stillChanged = _stillDrawn.Replace(_stillCasters);
        foreach (var b in _stillCasters) stillChanged |= b.Upload();
        moversChanged = _movingDrawn.Replace(_movingCasters);
        foreach (var b in _movingCasters) moversChanged |= b.Upload();
        if (_shadow is null || (_stillCasters.Count == 0 && _movingCasters.Count == 0))
        {
            _stillValid = _workingSynced = false;
            _shadowTexture = 0;
            _shadowCalls = 0;
            return false;
        }
        // The kept map holds only the part the view could read when it was drawn: a view reading more draws it afresh.
        var lightMoved = lightViewProj != _lightViewProj || !_shadowArea.Equals(_drawnShadowArea);
        _lightViewProj = lightViewProj;
        _drawnShadowArea = _shadowArea;
        if (lightMoved)
        {
            _calls = 0;
            DrawCasters(_shadow.Framebuffer, _stillCasters, lightViewProj, clear: true);
            DrawCasters(_shadow.Framebuffer, _movingCasters, lightViewProj, clear: false);
            _shadowCalls = _calls;
            _stillValid = _workingSynced = false;
            _shadowTexture = _shadow.DepthTexture;
            DrewShadows = whole = true;
            return true;
        }
        if (stillChanged || !_stillValid)
        {
            _calls = 0;
            DrawCasters(_shadow.StillFramebuffer, _stillCasters, lightViewProj, clear: true);
            _stillCalls = _calls;
            _stillValid = true;
            _workingSynced = false;
            DrewShadows = whole = true;
        }
        if (_movingCasters.Count == 0)
        {
            // The kept map alone is exact; what the movers shaded last frame is in their dirty area.
            _workingSynced = false;
            _shadowTexture = _shadow.StillDepthTexture;
            _shadowCalls = _stillCalls;
            return true;
        }
        if (!_workingSynced)
        {
            var a = _shadowArea;
            FramebufferCopy.Copy(_shadow.StillFramebuffer, _shadow.Framebuffer, a.X, a.Y, a.Width, a.Height, FramebufferCopy.Depth);
            _calls = 0;
            DrawCasters(_shadow.Framebuffer, _movingCasters, lightViewProj, clear: false);
            _shadowCalls = _stillCalls + _calls;
            _workingSynced = DrewShadows = whole = true;
        }
        else if (moversChanged)
        {
            _mapDirty.Begin(lightViewProj, ShadowMap.Size, ShadowMap.Size);
            foreach (var b in _lastMoverBounds) _mapDirty.Add(b);
            foreach (var b in _moverBounds) _mapDirty.Add(b);
            if (_mapDirty.Covers(0.25f))
            {
                // Spread over much of the map, the movers cost less drawn with the rest than over a copy.
                _calls = 0;
                DrawCasters(_shadow.Framebuffer, _stillCasters, lightViewProj, clear: true);
                DrawCasters(_shadow.Framebuffer, _movingCasters, lightViewProj, clear: false);
                _shadowCalls = _calls;
                DrewShadows = true;
            }
            else if (_mapDirty.Rectangle(out var x, out var y, out var w, out var h))
            {
                FramebufferCopy.Copy(_shadow.StillFramebuffer, _shadow.Framebuffer, x, y, w, h, FramebufferCopy.Depth);
                _calls = 0;
                DrawCasters(_shadow.Framebuffer, _movingCasters, lightViewProj, clear: false, _shadowArea.Within(x, y, w, h));
                _shadowCalls = _stillCalls + _calls;
                DrewShadows = true;
            }
        }
        _shadowTexture = _shadow.DepthTexture;
        return true;
    }

    private void DrawCasters(uint framebuffer, List<DrawBatch> casters, Matrix4x4 lightViewProj, bool clear) =>
        DrawCasters(framebuffer, casters, lightViewProj, clear, _shadowArea);

    // Only the part of the map the view can read is cleared and drawn: the rest is never sampled.
    private void DrawCasters(uint framebuffer, List<DrawBatch> casters, Matrix4x4 lightViewProj, bool clear, MapArea area)
    {
        Rlgl.DrawRenderBatchActive();
        if (area.Width <= 0 || area.Height <= 0) return;
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, ShadowMap.Size, ShadowMap.Size);
        var scissor = !area.Whole;
        if (scissor)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(area.X, area.Y, area.Width, area.Height);
        }
        if (clear) Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableShader(_shadow!.DepthShader.Id);
        Rlgl.SetUniformMatrix(_shadow.ViewProjLoc, lightViewProj.ToRaylib());
        foreach (var b in casters) Draw(b, tintAttribute: false);
        if (scissor) Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>A rectangle of the shadow map in texels from the bottom left.</summary>
    private readonly record struct MapArea(int X, int Y, int Width, int Height)
    {
        public static readonly MapArea All = new(0, 0, ShadowMap.Size, ShadowMap.Size);

        public bool Whole => this == All;

        public MapArea Within(int x, int y, int width, int height)
        {
            int x0 = Math.Max(X, x), y0 = Math.Max(Y, y);
            int x1 = Math.Min(X + Width, x + width), y1 = Math.Min(Y + Height, y + height);
            return new MapArea(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private readonly Vector3[] _corners = new Vector3[8];

    /// <summary>
    /// The part of the shadow map the view can read: what the camera sees lies inside its frustum between the lowest and
    /// highest thing seen, so that slab of the frustum, seen from the light, widened by the filter's reach and rounded out
    /// to whole 64-texel tiles. The whole map when the view's box cannot be had.
    /// </summary>
    private MapArea ShadowArea(Matrix4x4 viewProj, Matrix4x4 lightViewProj)
    {
        if (_floor > _ceiling || !Matrix4x4.Invert(viewProj, out var inverse)) return MapArea.All;
        for (var i = 0; i < 8; i++)
        {
            var ndc = new Vector4((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f, 1f);
            var world = Vector4.Transform(ndc, inverse);
            if (world.W <= 1e-6f) return MapArea.All;
            _corners[i] = new Vector3(world.X, world.Y, world.Z) / world.W;
        }
        float low = _floor - _shadowMargin, high = _ceiling + _shadowMargin;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // Each of the frustum's twelve edges, cut to the slab: its ends seen from the light bound the area.
        for (var a = 0; a < 8; a++)
        for (var bit = 1; bit < 8; bit <<= 1)
        {
            if ((a & bit) != 0) continue;
            var p = _corners[a];
            var q = _corners[a | bit];
            float t0 = 0f, t1 = 1f;
            var dy = q.Y - p.Y;
            if (MathF.Abs(dy) < 1e-6f)
            {
                if (p.Y < low || p.Y > high) continue;
            }
            else
            {
                float ta = (low - p.Y) / dy, tb = (high - p.Y) / dy;
                t0 = Math.Max(t0, Math.Min(ta, tb));
                t1 = Math.Min(t1, Math.Max(ta, tb));
                if (t0 > t1) continue;
            }
            for (var end = 0; end < 2; end++)
            {
                var point = Vector3.Lerp(p, q, end == 0 ? t0 : t1);
                var light = Vector4.Transform(new Vector4(point, 1f), lightViewProj);
                minX = Math.Min(minX, light.X);
                maxX = Math.Max(maxX, light.X);
                minY = Math.Min(minY, light.Y);
                maxY = Math.Max(maxY, light.Y);
            }
        }
        if (minX > maxX) return new MapArea(0, 0, 0, 0);
        const int Tile = 64;
        const float Reach = 4f;
        int x0 = Math.Clamp((int)MathF.Floor(((minX * 0.5f + 0.5f) * ShadowMap.Size - Reach) / Tile) * Tile, 0, ShadowMap.Size);
        int y0 = Math.Clamp((int)MathF.Floor(((minY * 0.5f + 0.5f) * ShadowMap.Size - Reach) / Tile) * Tile, 0, ShadowMap.Size);
        int x1 = Math.Clamp((int)MathF.Ceiling(((maxX * 0.5f + 0.5f) * ShadowMap.Size + Reach) / Tile) * Tile, 0, ShadowMap.Size);
        int y1 = Math.Clamp((int)MathF.Ceiling(((maxY * 0.5f + 0.5f) * ShadowMap.Size + Reach) / Tile) * Tile, 0, ShadowMap.Size);
        return new MapArea(x0, y0, x1 - x0, y1 - y0);
    }

    private FrameState FrameStateOf(RenderWorld world, Light? sun, Matrix4x4 viewProj, Matrix4x4 lightViewProj, bool shadows, Color background)
    {
        var count = 0;
        Array.Clear(_pointPos);
        Array.Clear(_pointColor);
        foreach (var light in world.Lights)
        {
            if (count == MaxPointLights) break;
            if (light.Type != LightType.Point || !light.IsActiveAndEnabled) continue;
            _pointPos[count] = new Vector4(light.Transform.Position, Math.Max(0.01f, light.Range));
            _pointColor[count] = light.Color.ToVector3() * light.Intensity;
            count++;
        }
        return new FrameState(viewProj, lightViewProj, world.Ambient.ToVector3(),
            sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Transform.Forward),
            sun is null ? Vector3.Zero : sun.Color.ToVector3() * sun.Intensity,
            shadows, count, background.ToVector4());
    }

    /// <summary>The lit pass's values for the whole frame (the point lights apart; the shadow map's changes are followed on their own).</summary>
    private readonly record struct FrameState(
        Matrix4x4 ViewProj, Matrix4x4 LightViewProj, Vector3 Ambient, Vector3 LightDir, Vector3 LightColor, bool Shadows,
        int PointCount, Vector4 Background);

    private void SetFrameUniforms(in FrameState frame)
    {
        Rlgl.SetUniformMatrix(_lit.ViewProj, frame.ViewProj.ToRaylib());
        Rlgl.SetUniformMatrix(_lit.LightViewProj, frame.LightViewProj.ToRaylib());
        SetVec3(_lit.Ambient, frame.Ambient);
        SetVec3(_lit.LightDir, frame.LightDir);
        SetVec3(_lit.LightColor, frame.LightColor);
        var shadows = frame.Shadows && _shadowTexture != 0;
        SetInt(_lit.Shadows, shadows ? 1 : 0);
        var texel = new Vector2(1f / ShadowMap.Size, 1f / ShadowMap.Size);
        Rlgl.SetUniform(_lit.ShadowTexel, &texel, (int)ShaderUniformDataType.Vec2, 1);
        var count = frame.PointCount;
        SetInt(_lit.PointCount, count);
        if (count > 0)
        {
            fixed (Vector4* p = _pointPos) Rlgl.SetUniform(_lit.PointPos, p, (int)ShaderUniformDataType.Vec4, count);
            fixed (Vector3* c = _pointColor) Rlgl.SetUniform(_lit.PointColor, c, (int)ShaderUniformDataType.Vec3, count);
        }
        SetInt(_lit.Texture, 0);
        SetInt(_lit.ShadowMap, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadows ? _shadowTexture : _resources.WhiteTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawBatchLit(DrawBatch batch)
    {
        var state = batch.Drawn;
        var color = state.Color;
        Rlgl.SetUniform(_lit.Color, &color, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(_lit.Emission, state.Emission);
        SetInt(_lit.Lit, state.Lit);
        SetFloat(_lit.Cutoff, state.Cutoff);
        var tiling = state.Tiling;
        Rlgl.SetUniform(_lit.Tiling, &tiling, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(state.Texture);
        Draw(batch, tintAttribute: true);
    }

    // The frustum of the part of the picture drawn again: the rest of a batch's copies are left out of the draw, so a
    // small change costs little even where the scissor would throw their pixels away.
    private void PartPlanes(Matrix4x4 viewProj, int x, int y, int w, int h, int width, int height)
    {
        ExtractPlanes(viewProj, _partPlanes);
        var m = viewProj;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        float x0 = x * 2f / width - 1f, x1 = (x + w) * 2f / width - 1f, y0 = y * 2f / height - 1f, y1 = (y + h) * 2f / height - 1f;
        _partPlanes[0] = c1 - c4 * x0;
        _partPlanes[1] = c4 * x1 - c1;
        _partPlanes[2] = c2 - c4 * y0;
        _partPlanes[3] = c4 * y1 - c2;
    }

    private void Draw(DrawBatch batch, bool tintAttribute)
    {
        var gpu = batch.Gpu;
        Rlgl.EnableVertexArray(gpu.Mesh.VaoId);
        Rlgl.EnableVertexBuffer(batch.Buffer);
        if (_culling)
        {
            DrawInPart(batch, tintAttribute);
            return;
        }
        if (_instancing)
        {
            BindInstances(0, tintAttribute);
            Rlgl.DrawVertexArrayElementsInstanced(gpu.SubStart[batch.SubMesh], gpu.SubCount[batch.SubMesh], null, batch.Count);
            _calls++;
            return;
        }
        for (var i = 0; i < batch.Count; i++)
        {
            BindInstances(i, tintAttribute);
            Rlgl.DrawVertexArrayElementsInstanced(gpu.SubStart[batch.SubMesh], gpu.SubCount[batch.SubMesh], null, 1);
            _calls++;
        }
    }

    // Runs of neighbouring copies inside the part are drawn with one call each (one a call when not instancing); a
    // batch broken into many runs is drawn whole in one call instead, the scissor keeping it to the part.
    private void DrawInPart(DrawBatch batch, bool tintAttribute)
    {
        var bounds = batch.ItemBounds;
        _runs.Clear();
        var run = -1;
        for (var i = 0; i <= batch.Count; i++)
        {
            if (i < batch.Count && Visible(_partPlanes, bounds[i]))
            {
                if (run < 0) run = i;
                if (_instancing) continue;
                _runs.Add((i, 1));
                run = -1;
                continue;
            }
            if (run < 0) continue;
            _runs.Add((run, i - run));
            run = -1;
        }
        if (_instancing && _runs.Count > MaxRuns)
        {
            DrawRun(batch, 0, batch.Count, tintAttribute);
            return;
        }
        foreach (var (first, count) in _runs) DrawRun(batch, first, count, tintAttribute);
    }

    private void DrawRun(DrawBatch batch, int first, int count, bool tintAttribute)
    {
        BindInstances(first, tintAttribute);
        Rlgl.DrawVertexArrayElementsInstanced(batch.Gpu.SubStart[batch.SubMesh], batch.Gpu.SubCount[batch.SubMesh], null, count);
        _calls++;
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
        foreach (var b in _stillByKey.Values) b.Dispose();
        foreach (var b in _movingByKey.Values) b.Dispose();
        _targets.Dispose();
        foreach (var b in _transparent) b.Dispose();
        foreach (var b in _spareSingles) b.Dispose();
        _shadow?.Dispose();
        _lit.Dispose();
    }
}
