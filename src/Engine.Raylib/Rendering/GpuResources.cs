/*
 * Keeps one GPU copy per engine mesh and texture, made when a Get method is first asked for it and
 * remade when the object's Version no longer matches the one stored with the copy. Meshes are
 * flattened into a single vertex and index buffer with a range per sub-mesh. Textures come from
 * their own pixels, from a picture prepared earlier or from a PNG in the sprites folder. What
 * cannot be loaded is remembered too, as an invalid mesh or the shared white texture, so it is not
 * tried again each frame. Entries stay until Dispose.
 */
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Engine.RaylibBackend;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;

/// <summary>Uploads engine meshes and textures on first use and again when their version changes.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly string _spritesFolder;
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get a copy each.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, (Texture2D Tex, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Names already warned about, whether absent or damaged, so each is logged once.
    /// </summary>
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    public GpuResources(string contentRoot) => _spritesFolder = Path.Combine(contentRoot, "sprites");

    public uint WhiteTexture => Rlgl.GetTextureIdDefault();

    /// <summary>Grows with every mesh or texture sent to the GPU (again).</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// The same GpuMesh is refilled on every upload, so a caller may hold on to it, but must check
    /// Valid before drawing.
    /// </summary>
    public GpuMesh Get(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }
        if (gpu.Version != mesh.Version) Upload(mesh, gpu);
        return gpu;
    }

    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        if (gpu.Valid) Raylib.UnloadMesh(gpu.Mesh);
        Uploads++;
        gpu.Valid = false;
        // Recorded before the early returns below: an empty or oversized mesh then counts as
        // handled, and neither the work nor the warning repeats until its version changes.
        gpu.Version = mesh.Version;
        gpu.Bounds = mesh.Bounds;
        var verts = mesh.Vertices;
        var total = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++) total += mesh.GetIndices(s).Length;
        if (verts.Length == 0 || total == 0) return;
        // Indices are sent as 16-bit numbers, which caps how many vertices one mesh can address.
        if (verts.Length > ushort.MaxValue)
        {
            Log.Warning($"Mesh \"{mesh.Name}\" has {verts.Length} vertices; at most {ushort.MaxValue} can be drawn. It is skipped.");
            return;
        }
        var m = new Raylib_cs.Mesh { VertexCount = verts.Length, TriangleCount = total / 3 };
        // These arrays come from Raylib's allocator because UnloadMesh later frees them with
        // Raylib's own.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(verts.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(verts.Length * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(total * sizeof(ushort)));
        var colors = mesh.Colors;
        // Colours are used only when there is exactly one per vertex; otherwise the pointer stays
        // null and the mesh has no colour array.
        if (colors.Length == verts.Length)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(verts.Length * 4));
            for (var i = 0; i < colors.Length; i++)
            {
                var c = colors[i].ToRaylib();
                m.Colors[i * 4] = c.R;
                m.Colors[i * 4 + 1] = c.G;
                m.Colors[i * 4 + 2] = c.B;
                m.Colors[i * 4 + 3] = c.A;
            }
        }
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        for (var i = 0; i < verts.Length; i++)
        {
            m.Vertices[i * 3] = verts[i].X;
            m.Vertices[i * 3 + 1] = verts[i].Y;
            m.Vertices[i * 3 + 2] = verts[i].Z;
            // Vertices past the end of a shorter normal or UV array get an upward normal and a
            // zero coordinate.
            var n = i < normals.Length ? normals[i] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
            var t = i < uv.Length ? uv[i] : System.Numerics.Vector2.Zero;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
        }
        gpu.SubStart = new int[mesh.SubMeshCount];
        gpu.SubCount = new int[mesh.SubMeshCount];
        var at = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            gpu.SubStart[s] = at;
            // Drops a trailing incomplete triangle: sub-meshes of 7 and 6 indices get starts 0 and
            // 6, with 6 indices each.
            gpu.SubCount[s] = indices.Length - indices.Length % 3;
            for (var i = 0; i < gpu.SubCount[s]; i++)
            {
                var v = indices[i];
                // An index outside the vertex array is pointed at vertex 0, so the GPU never reads
                // beyond the buffer.
                m.Indices[at++] = (ushort)(v >= 0 && v < verts.Length ? v : 0);
            }
        }
        Raylib.UploadMesh(ref m, false);
        gpu.Mesh = m;
        gpu.Valid = m.VaoId != 0;
    }

    /// <summary>The GPU texture id for an engine texture (the white texture when it has none or fails to load).</summary>
    public uint TextureId(Texture? texture) => texture is null ? WhiteTexture : Get(texture).Id;

    public Texture2D Get(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Tex;
        // On a first request the entry is the default one with id 0, so nothing is unloaded. The
        // white texture is Raylib's own and shared, so it must survive.
        if (entry.Tex.Id != 0 && entry.Tex.Id != WhiteTexture) Raylib.UnloadTexture(entry.Tex);
        var tex = Load(texture);
        Uploads++;
        _textures[texture] = (tex, texture.Version);
        return tex;
    }

    // Every texture is stored with its bottom row first, so v = 0 is the bottom of the picture.
    private Texture2D Load(Texture texture)
    {
        RlImage image;
        // Pixels held in memory win over a file of the same name.
        if (texture.Pixels is { } pixels)
        {
            image = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.White);
            var data = (Raylib_cs.Color*)image.Data;
            for (var i = 0; i < pixels.Length; i++) data[i] = pixels[i].ToRaylib();
        }
        else
        {
            var path = Path.Combine(_spritesFolder, texture.Name + ".png");
            if (!File.Exists(path))
            {
                if (_missing.Add(texture.Name)) Log.Warning($"Texture \"{texture.Name}\" not found at {path}");
                // The placeholder is cached like a real texture, so the disk is not checked again
                // until the version changes.
                return new Texture2D { Id = WhiteTexture, Width = 1, Height = 1 };
            }
            if (!PreparedPictures.TryTake(path, out image))
            {
                // The decoder trusts the file: a damaged one is never handed to it.
                if (PngFileCheck.Problem(path) is { } problem)
                {
                    if (_missing.Add(texture.Name)) Log.Warning($"Texture \"{texture.Name}\" at {path} {problem}; drawn plain");
                    return new Texture2D { Id = WhiteTexture, Width = 1, Height = 1 };
                }
                image = Raylib.LoadImage(path);
                // Only a picture decoded here is flipped; a prepared one is used as it comes.
                Raylib.ImageFlipVertical(ref image);
            }
            // The size is known only once the file is decoded, so the engine's texture learns it
            // here.
            texture.SetSize(image.Width, image.Height);
        }
        // A prepared picture comes with its levels; a texture drawn without them sends only the picture itself.
        var premade = texture.Smooth && (image.Mipmaps > 1 || MipChain.TryBuild(ref image));
        if (!texture.Smooth) image.Mipmaps = 1;
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Smooth)
        {
            // Without ready-made levels the GPU builds them, since trilinear filtering blends
            // between levels.
            if (!premade) Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Raylib.SetTextureWrap(tex, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// Must run while the window's GL context still exists, as each unload is a GL call.
    /// </summary>
    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
            if (gpu.Valid) Raylib.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
        foreach (var (tex, _) in _textures.Values)
            if (tex.Id != 0 && tex.Id != WhiteTexture) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
