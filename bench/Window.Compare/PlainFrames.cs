/*
 * Draws a fixed set of still and moving objects straight through Raylib, with an optional shadow
 * pass before the lit pass. The constructor opens the window, uploads meshes and shaders, and lays
 * out the objects; Frame moves them, builds the camera and light matrices, has Collect sort the
 * visible objects into lists, and draws those lists either instanced or one by one. Matrices are
 * built for row vectors, as System.Numerics does, and transposed before they reach Raylib. The
 * lists and their counts are shared state, valid only from one Collect to the next.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Bench;
using Raylib_cs;
using EngineColor = Engine.Core.Color;
using EngineMesh = Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Material = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

namespace Window.Compare;

/// <summary>
/// The window benchmark's scene drawn the plain way with Raylib-cs: the engine's primitive meshes
/// uploaded with UploadMesh, one material per colour, DrawMeshInstanced per mesh and colour (or, one draw per
/// object, the shader, textures and colour bound once per list and only the object's matrices set before each
/// draw, as fast as Raylib's own calls allow), the same lit maths and the same 2048² light depth map. Culling
/// matches the engine's.
/// </summary>
internal sealed unsafe class PlainFrames : IFrameSource
{
    private const int ShadowSize = 2048;
    private readonly bool _instancing;
    private readonly bool _shadows;
    private readonly RlMesh[] _meshes = new RlMesh[3]; // box, cylinder, sphere
    private readonly Bounds[] _meshBounds = new Bounds[3];
    private readonly Shader _lit;
    private readonly Shader _depth;
    /// <summary>
    /// One material per palette colour, plus a last one for the moving objects.
    /// </summary>
    private readonly Material[] _colours = new Material[WindowScene.Palette.Length + 1];
    private readonly Material _depthMaterial;
    private readonly uint _framebuffer;
    private readonly uint _depthTexture;
    /// <summary>
    /// Runs parallel to _models: index i names the mesh and colour of the object whose matrix is
    /// _models[i]. Static objects come first, moving ones after them.
    /// </summary>
    private readonly (int Mesh, int Colour)[] _objects = new (int, int)[WindowScene.StaticCount + WindowScene.MovingCount];
    private readonly Matrix4x4[] _models = new Matrix4x4[WindowScene.StaticCount + WindowScene.MovingCount];
    /// <summary>
    /// One list per mesh and colour pair, at index mesh * colour count + colour. With five colours,
    /// mesh 2 and colour 3 would use list 13. Shadow lists are split by mesh alone, since depth
    /// needs no colour.
    /// </summary>
    private readonly Matrix4x4[][] _litLists;
    private readonly int[] _litCounts;
    private readonly Matrix4x4[][] _shadowLists;
    private readonly int[] _shadowCounts = new int[3];
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Vector4[] _lightPlanes = new Vector4[6];
    private readonly Quaternion _cameraRotation = EulerMath.FromEuler(WindowScene.CameraEuler);
    private readonly Quaternion _sunRotation = EulerMath.FromEuler(WindowScene.SunEuler);
    private readonly int _lightViewProjLoc, _shadowsLoc, _ambientLoc, _lightDirLoc, _lightColorLoc, _texelLoc;
    private float _t;
    /// <summary>
    /// Set by Shot and cleared by the Frame that writes the image, so one request gives one
    /// picture.
    /// </summary>
    private string? _shotPath;

    public PlainFrames(bool instancing, bool shadows)
    {
        _instancing = instancing;
        _shadows = shadows;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // The window creates the GL context, so it has to exist before any mesh, shader or texture
        // is loaded.
        Raylib.InitWindow(WindowScene.Width, WindowScene.Height, "plain");
        Raylib.SetTargetFPS(0);

        var shapes = new[] { PrimitiveType.Box, PrimitiveType.Cylinder, PrimitiveType.Sphere };
        for (var i = 0; i < shapes.Length; i++)
        {
            var source = EngineMesh.Primitive(shapes[i]);
            _meshes[i] = Upload(source);
            _meshBounds[i] = source.Bounds;
        }

        _lit = Raylib.LoadShaderFromMemory(instancing ? InstancedVertex : SingleVertex, LitFragment);
        // DrawMeshInstanced takes the attribute for the per-object matrices from the MatrixModel
        // slot, so the slot must point at instanceTransform. The single-draw shader names its
        // uniform matModel, which Raylib finds by itself.
        if (instancing) _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        // Raylib binds a material's metalness map to the sampler held in this slot. Pointing the
        // slot at shadowMap lets the depth texture travel as an ordinary material map.
        _lit.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(_lit, "shadowMap");
        _lightViewProjLoc = Raylib.GetShaderLocation(_lit, "lightViewProj");
        _shadowsLoc = Raylib.GetShaderLocation(_lit, "shadows");
        _ambientLoc = Raylib.GetShaderLocation(_lit, "ambient");
        _lightDirLoc = Raylib.GetShaderLocation(_lit, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(_lit, "lightColor");
        _texelLoc = Raylib.GetShaderLocation(_lit, "shadowTexel");

        _depth = Raylib.LoadShaderFromMemory(instancing ? DepthInstancedVertex : DepthSingleVertex, DepthFragment);
        if (instancing) _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;

        _framebuffer = Rlgl.LoadFramebuffer();
        // False asks for a real texture instead of a render buffer, because the lit shader has to
        // sample the depth afterwards.
        _depthTexture = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(_framebuffer, _depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.TextureParameters(_depthTexture, 0x2802, 0x812F);
        Rlgl.TextureParameters(_depthTexture, 0x2803, 0x812F);

        for (var c = 0; c < _colours.Length; c++)
        {
            // The index one past the palette picks the colour of the moving objects.
            var hex = c < WindowScene.Palette.Length ? WindowScene.Palette[c] : WindowScene.MovingColor;
            var m = Raylib.LoadMaterialDefault();
            m.Shader = _lit;
            m.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(EngineColor.FromHex(hex));
            // This only wraps the existing texture id in Raylib's struct; the texture itself still
            // belongs to _depthTexture and is released through it.
            if (shadows) m.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = _depthTexture, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1 };
            _colours[c] = m;
        }

        for (var i = 0; i < WindowScene.StaticCount; i++)
        {
            // Anything that isn't a box uses mesh 1, the cylinder. The numbers follow the order of
            // the shapes array above.
            _objects[i] = (WindowScene.StaticShape(i) == PrimitiveType.Box ? 0 : 1, WindowScene.StaticColor(i));
            _models[i] = Model(WindowScene.StaticPosition(i), WindowScene.StaticSize);
        }
        for (var i = 0; i < WindowScene.MovingCount; i++)
        {
            _objects[WindowScene.StaticCount + i] = (2, WindowScene.Palette.Length);
            _models[WindowScene.StaticCount + i] = Model(WindowScene.MovingStart(i), WindowScene.MovingSize);
        }
        _litLists = new Matrix4x4[3 * _colours.Length][];
        _litCounts = new int[_litLists.Length];
        // Each list has room for all objects, so Collect can append without a bounds check even if
        // everything lands in one list.
        for (var i = 0; i < _litLists.Length; i++) _litLists[i] = new Matrix4x4[_models.Length];
        _shadowLists = new Matrix4x4[3][];
        for (var i = 0; i < 3; i++) _shadowLists[i] = new Matrix4x4[_models.Length];

        // Frame-wide light values, as the engine's default sun and ambient give them.
        SetVec3(_ambientLoc, ToVector3(RenderWorld.DefaultAmbient));
        // This is the direction in which the light travels, so the shader negates it to get the
        // direction towards the light. It must have unit length for the dot product with the
        // normal to be a cosine.
        SetVec3(_lightDirLoc, Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, _sunRotation)));
        SetVec3(_lightColorLoc, Vector3.One);
        // The size of one shadow map pixel in texture coordinates. The shader samples four points,
        // each 1.5 texels off in x and y, and each adds a quarter of the light, so shadow edges
        // come in steps of 0.25.
        var texel = new Vector2(1f / ShadowSize);
        Raylib.SetShaderValue(_lit, _texelLoc, &texel, ShaderUniformDataType.Vec2);
        // With 0 the shader treats each point as fully lit and doesn't sample the shadow map,
        // which has no texture bound in that case.
        var on = shadows ? 1 : 0;
        Raylib.SetShaderValue(_lit, _shadowsLoc, &on, ShaderUniformDataType.Int);
        // The lit, tint and tiling values set from here on are neutral: lighting on, white tint,
        // and texture coordinates scaled by 1 and shifted by 0. The uniforms emission and
        // pointCount aren't set and keep GL's initial zero, so there is no glow and the point
        // light loop doesn't run.
        var one = 1;
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "lit"), &one, ShaderUniformDataType.Int);
        var white = Vector4.One;
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "tint"), &white, ShaderUniformDataType.Vec4);
        var tiling = new Vector4(1, 1, 0, 0);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "tiling"), &tiling, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Renders one extra frame to take the picture, which also moves the animation on by one step.
    /// </summary>
    public void Shot(string path)
    {
        _shotPath = path;
        Frame();
    }

    public void Frame()
    {
        _t += 1f / 60f;
        // Only the moving objects need new matrices; the static ones keep those made in the
        // constructor.
        for (var i = 0; i < WindowScene.MovingCount; i++)
            _models[WindowScene.StaticCount + i] = Model(WindowScene.MovingAt(i, _t), WindowScene.MovingSize);

        // Rotation then translation places the camera in the world, and the inverse of that takes
        // world points into camera space.
        var camWorld = Matrix4x4.CreateFromQuaternion(_cameraRotation) * Matrix4x4.CreateTranslation(WindowScene.CameraPosition);
        Matrix4x4.Invert(camWorld, out var view);
        var projection = Projection(50f, 0.1f, WindowScene.FarClip, (float)WindowScene.Width / WindowScene.Height);
        ExtractPlanes(view * projection, _planes);
        var forward = Vector3.Transform(Vector3.UnitZ, _cameraRotation);
        // Arguments are evaluated from left to right, so ShadowFocus has set half by the time it
        // is passed as the last argument.
        var lightViewProj = LightViewProjection(_sunRotation, ShadowFocus(forward, out var half), half);
        if (_shadows) ExtractPlanes(lightViewProj, _lightPlanes);
        // Has to run after the model matrices and both sets of planes are up to date, and before
        // either pass reads the lists.
        Collect();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(new EngineColor(0.55f, 0.75f, 0.95f, 1f)));
        // BeginMode3D needs a camera, but the matrices it derives from this one are replaced right
        // after each call. Changing the position here would not move the view.
        var camera = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 50f, CameraProjection.Perspective);
        if (_shadows)
        {
            // Flushes anything Raylib still has queued, so that it lands in the window and not in
            // the shadow map.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(_framebuffer);
            Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
            // Clears the framebuffer bound just above, so last frame's depths don't remain in the
            // shadow map.
            Rlgl.ClearScreenBuffers();
            Raylib.BeginMode3D(camera);
            Rlgl.SetMatrixProjection(Matrix4x4.Identity);
            // The projection is the identity and the whole light transform sits in the model-view
            // slot. Raylib multiplies the two, so the instanced shader receives the full light
            // matrix as mvp.
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightViewProj));
            Rlgl.SetCullFace(0);
            if (_instancing)
                for (var m = 0; m < 3; m++) Draw(m, _depthMaterial, _shadowLists[m], _shadowCounts[m]);
            else DrawDepthSingles(lightViewProj);
            Raylib.EndMode3D();
            Rlgl.DisableFramebuffer();
            // The viewport was set to the shadow map's size and has to cover the window again
            // before the lit pass.
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }

        Raylib.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(0);
        // The lit shader projects each vertex with the same matrix that drew the depth map; if the
        // two differed, shadows would be looked up in the wrong place.
        Raylib.SetShaderValueMatrix(_lit, _lightViewProjLoc, Matrix4x4.Transpose(lightViewProj));
        if (_instancing)
            for (var m = 0; m < 3; m++)
                for (var c = 0; c < _colours.Length; c++)
                {
                    var list = m * _colours.Length + c;
                    Draw(m, _colours[c], _litLists[list], _litCounts[list]);
                }
        else DrawLitSingles(view * projection);
        Raylib.EndMode3D();
        // Both passes draw with cull mode 0; this sets mode 1 again once the last mesh is drawn.
        Rlgl.SetCullFace(1);
        if (_shotPath is not null)
        {
            // The picture is read before EndDrawing swaps the buffers, and the flush makes sure
            // queued drawing is in it.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, _shotPath);
            Raylib.UnloadImage(image);
            _shotPath = null;
        }
        Raylib.EndDrawing();
    }

    private void Draw(int mesh, Material material, Matrix4x4[] models, int count)
    {
        if (count == 0) return;
        if (_instancing)
        {
            // The array is pinned while native code reads it. Only the first count entries belong
            // to this frame; later ones may be left over from earlier frames.
            fixed (Matrix4x4* p = models) Raylib.DrawMeshInstanced(_meshes[mesh], material, p, count);
            return;
        }
        for (var i = 0; i < count; i++) Raylib.DrawMesh(_meshes[mesh], material, models[i]);
    }

    // One draw per object the quickest way Raylib allows: the program and both textures bound once, the colour once
    // per list, and before each draw only the object's model and model-view-projection matrices.
    private void DrawLitSingles(Matrix4x4 viewProj)
    {
        var vp = Matrix4x4.Transpose(viewProj);
        int mvpLoc = _lit.Locs[(int)ShaderLocationIndex.MatrixMvp], modelLoc = _lit.Locs[(int)ShaderLocationIndex.MatrixModel];
        int colorLoc = _lit.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        Rlgl.EnableShader(_lit.Id);
        var slot0 = 0;
        Rlgl.ActiveTextureSlot(0);
        // Raylib's default texture is a single white pixel, so the sampled colour leaves the
        // material colour unchanged.
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.SetUniform(_lit.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot0, (int)ShaderUniformDataType.Int, 1);
        if (_shadows)
        {
            var slot1 = 1;
            // The shadow map uses unit 1 because unit 0 holds the base texture, and the sampler
            // uniform has to name the same unit.
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_depthTexture);
            Rlgl.SetUniform(_lit.Locs[(int)ShaderLocationIndex.MapMetalness], &slot1, (int)ShaderUniformDataType.Int, 1);
        }
        for (var m = 0; m < 3; m++)
        {
            var mesh = _meshes[m];
            // The vertex array carries the mesh's vertex and index buffers, so one bind serves all
            // colours of that mesh.
            Rlgl.EnableVertexArray(mesh.VaoId);
            for (var c = 0; c < _colours.Length; c++)
            {
                var list = m * _colours.Length + c;
                var count = _litCounts[list];
                if (count == 0) continue;
                var col = _colours[c].Maps[(int)MaterialMapIndex.Diffuse].Color;
                // The shader expects channels from 0 to 1, so bytes are divided by 255.
                var colour = new Vector4(col.R / 255f, col.G / 255f, col.B / 255f, col.A / 255f);
                Rlgl.SetUniform(colorLoc, &colour, (int)ShaderUniformDataType.Vec4, 1);
                var models = _litLists[list];
                for (var i = 0; i < count; i++)
                {
                    Rlgl.SetUniformMatrix(modelLoc, models[i]);
                    // Both factors are already transposed, so the order is reversed: this equals
                    // the transpose of model * viewProj. Swapping them would give a wrong matrix.
                    Rlgl.SetUniformMatrix(mvpLoc, vp * models[i]);
                    Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
                }
            }
        }
        Rlgl.DisableVertexArray();
        // Both texture units are released, ending on unit 0 so that it is the active one for
        // whatever draws next.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Depth needs only the final position, so a single matrix per object is set and no textures or
    /// colours are bound.
    /// </summary>
    private void DrawDepthSingles(Matrix4x4 lightViewProj)
    {
        var vp = Matrix4x4.Transpose(lightViewProj);
        var mvpLoc = _depth.Locs[(int)ShaderLocationIndex.MatrixMvp];
        Rlgl.EnableShader(_depth.Id);
        for (var m = 0; m < 3; m++)
        {
            var mesh = _meshes[m];
            Rlgl.EnableVertexArray(mesh.VaoId);
            var models = _shadowLists[m];
            for (var i = 0; i < _shadowCounts[m]; i++)
            {
                Rlgl.SetUniformMatrix(mvpLoc, vp * models[i]);
                Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Sorts each object into the lists for this frame. One the camera sees goes into its lit list
    /// and, with shadows on, its shadow list; one outside the view but inside the light's box goes
    /// into the shadow list alone, since its shadow may still fall into view. The rest are dropped.
    /// </summary>
    private void Collect()
    {
        // Resetting the counts is enough: old matrices stay in the arrays but lie beyond the count
        // and are overwritten as the lists fill.
        Array.Clear(_litCounts);
        Array.Clear(_shadowCounts);
        for (var i = 0; i < _models.Length; i++)
        {
            var (mesh, colour) = _objects[i];
            var model = _models[i];
            // The bounds are transformed with the untransposed matrix; the transposed copy below
            // is only for Raylib.
            var bounds = _meshBounds[mesh].Transformed(model);
            var raylibModel = Matrix4x4.Transpose(model);
            if (Visible(_planes, bounds))
            {
                var list = mesh * _colours.Length + colour;
                _litLists[list][_litCounts[list]++] = raylibModel;
                if (_shadows) _shadowLists[mesh][_shadowCounts[mesh]++] = raylibModel;
            }
            else if (_shadows && Visible(_lightPlanes, bounds)) _shadowLists[mesh][_shadowCounts[mesh]++] = raylibModel;
        }
    }

    /// <summary>
    /// Scaling comes first so that it doesn't stretch the position. With size 2 and position x = 3,
    /// a vertex at x = 1 lands at 5; the other order would give 8.
    /// </summary>
    private static Matrix4x4 Model(Vector3 position, float size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Copies an engine mesh into Raylib's flat arrays and sends it to the GPU. Normals and Uv must
    /// have at least one entry per vertex, as they are read with the vertex index.
    /// </summary>
    private static RlMesh Upload(EngineMesh source)
    {
        var verts = source.Vertices;
        var indices = source.Indices;
        var m = new RlMesh { VertexCount = verts.Length, TriangleCount = indices.Length / 3 };
        // UnloadMesh frees these arrays with Raylib's own allocator, so they have to come from
        // MemAlloc and not from managed memory.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(verts.Length * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (var i = 0; i < verts.Length; i++)
        {
            m.Vertices[i * 3] = verts[i].X;
            m.Vertices[i * 3 + 1] = verts[i].Y;
            m.Vertices[i * 3 + 2] = verts[i].Z;
            m.Normals[i * 3] = source.Normals[i].X;
            m.Normals[i * 3 + 1] = source.Normals[i].Y;
            m.Normals[i * 3 + 2] = source.Normals[i].Z;
            m.TexCoords[i * 2] = source.Uv[i].X;
            m.TexCoords[i * 2 + 1] = source.Uv[i].Y;
        }
        // Raylib's indices are 16 bits wide, so a source mesh may not use an index above 65,535.
        for (var i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[i];
        // Passed by reference because the upload writes the vertex array and buffer ids into m,
        // which the single-draw methods and UnloadMesh use later.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Perspective for a camera looking along +Z, with the vertical angle in degrees. Dividing by
    /// 360 instead of 180 gives the half angle: 50 degrees becomes 25, and f is about 2.14. After
    /// the divide by w, which equals z, the near plane lands at depth -1 and the far plane at 1, as
    /// OpenGL expects.
    /// </summary>
    private static Matrix4x4 Projection(float fov, float near, float far, float aspect)
    {
        var f = 1f / MathF.Tan(fov * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// Picks the point the shadow map is centred on and half the width it covers. Looking down,
    /// that is where the view ray meets height 0: from height 10 with forward.Y = -0.5 the distance
    /// is 20 and halfSize about 16.8. Looking level or up, where the ray meets the ground far off
    /// or not at all, the distance stays 15. The limits keep halfSize between 6 and 40.
    /// </summary>
    private static Vector3 ShadowFocus(Vector3 forward, out float halfSize)
    {
        var distance = 15f;
        if (forward.Y < -0.05f) distance = Math.Clamp(-WindowScene.CameraPosition.Y / forward.Y, 1f, 60f);
        halfSize = Math.Clamp(distance * MathF.Tan(50f * MathF.PI / 360f) * 1.8f, 6f, 40f);
        return WindowScene.CameraPosition + forward * distance;
    }

    private static Matrix4x4 LightViewProjection(Quaternion rotation, Vector3 focus, float halfSize)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var depth = halfSize * 6f;
        // The eye sits three quarters of the depth range behind the focus. With halfSize 10 the
        // range is 60 and the eye is 45 back, so the focus gets depth 0.5 on the scale from -1 to
        // 1, with more room towards the light than beyond the focus.
        var eye = focus - forward * depth * 0.75f;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye), out var view);
        var ortho = new Matrix4x4(
            1f / halfSize, 0, 0, 0,
            0, 1f / halfSize, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        return view * ortho;
    }

    /// <summary>
    /// With row vectors, clip x, y, z and w are the dot products of a point with the four columns.
    /// A point is inside when -w &lt;= x &lt;= w, and likewise for y and z, so each sum or
    /// difference with c4 is a plane that is non-negative inside. The planes aren't normalised,
    /// which is enough for a test that looks only at the sign.
    /// </summary>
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

    /// <summary>
    /// Rejects a box only if it lies wholly behind one plane, taking its reach towards the plane
    /// from the extents. For the plane x + 5 &gt;= 0, a box centred at x = -7 with extent 1 gives
    /// -1 and is rejected, while extent 2 gives 0 and is kept. A box just outside a corner can
    /// still pass, which costs a draw but loses nothing visible.
    /// </summary>
    private static bool Visible(Vector4[] planes, Bounds b)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.Dot(n, b.Center) + p.W + Vector3.Dot(b.Extents, Vector3.Abs(n)) < 0) return false;
        }
        return true;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit, loc, &v, ShaderUniformDataType.Vec3);

    private static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte, so 0.5 becomes 128 instead of 127.
    /// Channels are expected to lie between 0 and 1.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(EngineColor c) => new((byte)(c.R * 255f + 0.5f), (byte)(c.G * 255f + 0.5f), (byte)(c.B * 255f + 0.5f), (byte)(c.A * 255f + 0.5f));

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_framebuffer);
        Rlgl.UnloadTexture(_depthTexture);
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        // Closing the window destroys the GL context, which the unload calls above still need, so
        // it comes last.
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Here mvp holds only view and projection, so the vertex goes through its own
    /// instanceTransform first. Dividing the normal by the squared column lengths keeps it
    /// perpendicular under uneven scaling, and the 1e-10 floor avoids dividing by zero. The light's
    /// projection is orthographic, so the shadow position needs no divide by w, only the shift from
    /// -1..1 to 0..1.
    /// </summary>
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProj;
        uniform vec4 tiling;
        uniform vec4 tint;
        out vec3 v_world;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_tint;
        out vec3 v_shadow;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-10));
            v_normal = m * (vertexNormal / s2);
            v_world = world.xyz;
            v_uv = vertexTexCoord * tiling.xy + tiling.zw;
            v_tint = tint;
            vec4 ls = lightViewProj * world;
            v_shadow = ls.xyz * 0.5 + 0.5;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Here mvp already includes the model matrix, so it is applied to the raw vertex; applying it
    /// to world would transform the object twice. The separate matModel serves the normal and the
    /// shadow lookup.
    /// </summary>
    private const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 lightViewProj;
        uniform vec4 tiling;
        uniform vec4 tint;
        out vec3 v_world;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_tint;
        out vec3 v_shadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(matModel);
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-10));
            v_normal = m * (vertexNormal / s2);
            v_world = world.xyz;
            v_uv = vertexTexCoord * tiling.xy + tiling.zw;
            v_tint = tint;
            vec4 ls = lightViewProj * world;
            v_shadow = ls.xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The engine's lit fragment maths, with Raylib's names for the texture and the material colour.
    private const string LitFragment = """
        #version 330
        in vec3 v_world;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec4 v_tint;
        in vec3 v_shadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int lit;
        uniform int shadows;
        uniform vec3 ambient;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform int pointCount;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        uniform vec2 shadowTexel;
        out vec4 finalColor;

        float lightVisible(vec3 n)
        {
            if (shadows == 0) return 1.0;
            if (v_shadow.x <= 0.0 || v_shadow.x >= 1.0 || v_shadow.y <= 0.0 || v_shadow.y >= 1.0 || v_shadow.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -lightDir)), 0.0012);
            float visible = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                {
                    float d = texture(shadowMap, v_shadow.xy + vec2(x, y) * 1.5 * shadowTexel).r;
                    visible += v_shadow.z - bias > d ? 0.0 : 1.0;
                }
            return visible * 0.25;
        }

        void main()
        {
            vec4 base = texture(texture0, v_uv) * colDiffuse * v_tint;
            vec3 rgb = base.rgb;
            if (lit != 0)
            {
                vec3 n = normalize(v_normal);
                float nd = max(dot(n, -lightDir), 0.0);
                vec3 light = ambient + lightColor * nd * lightVisible(n);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i].xyz - v_world;
                    float dist = max(length(d), 1e-4);
                    float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                    light += pointColor[i] * max(dot(n, d / dist), 0.0) * att * att;
                }
                rgb *= light;
            }
            finalColor = vec4(rgb + emission, base.a);
        }
        """;

    /// <summary>
    /// The light matrix arrives as mvp and each object's matrix as an attribute, so the two are
    /// combined per vertex.
    /// </summary>
    private const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// DrawDepthSingles has already multiplied the light and model matrices into mvp.
    /// </summary>
    private const string DepthSingleVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Only depth is attached to the shadow framebuffer, so the colour written here is not stored.
    /// </summary>
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
