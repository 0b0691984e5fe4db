using System.Numerics;
using Engine;

/// <summary>
/// Grass on a ground patch: stacked copies (shells) of the patch's triangles, each a little higher and thinner, built
/// once when the world starts into still meshes that a cut-off material thins into blades.
/// </summary>
public class Shell : Component
{
    /// <summary>The most vertices one drawn mesh may hold.</summary>
    public const int MaxMeshVertices = ushort.MaxValue;
    public const string NoMeshLog = "Grass needs a mesh to grow on: {0} has none";

    private const int NoiseSize = 64;

    [NotContent] public bool initialized;
    public int layers = 1;
    public float heightOffset;
    /// <summary>The colour at the roots and at the tips of the blades.</summary>
    public Color baseColor = Color.FromHex("#6A994E");
    public Color tipColor = Color.FromHex("#A7C957");
    /// <summary>Blades across one unit of ground.</summary>
    public float bladeDensity = 1.2f;
    [NotContent] public Material? renderingMaterial;
    [NotContent] public Mesh? mesh;
    [NotContent] public MeshRenderer? meshRenderer;
    [NotContent] public int triangleCount;

    private readonly List<MeshRenderer> _shells = new();

    /// <summary>The meshes the shells were built into.</summary>
    public IReadOnlyList<MeshRenderer> Shells => _shells;

    public void Init()
    {
        if (initialized) return;
        meshRenderer = GetComponent<MeshRenderer>();
        mesh = meshRenderer?.Mesh;
        if (meshRenderer is null || mesh is null || mesh.VertexCount == 0)
        {
            Log.Warning(string.Format(NoMeshLog, SceneObject.Name), this);
            return;
        }
        var indices = mesh.Indices;
        triangleCount = indices.Length / 3;
        renderingMaterial ??= new Material(Material.Lit) { Name = "Grass", MainTexture = BladeHeights(), AlphaCutoff = 1f };
        Build(indices, Math.Max(1, layers));
        initialized = true;
        SetDrawn(IsActiveAndEnabled);
    }

    // Every layer copies every triangle, lifted along its normal; the vertices are in world space, so the grass stays
    // where the patch was when it grew.
    private void Build(int[] indices, int layerCount)
    {
        var toWorld = Transform.LocalToWorld;
        var vertices = mesh!.Vertices;
        var normals = mesh.Normals;
        var positions = new List<Vector3>();
        var ups = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Color>();
        for (var layer = 1; layer <= layerCount; layer++)
        {
            var h = layer / (float)layerCount;
            var colour = Color.Lerp(baseColor, tipColor, h);
            colour.A = h;
            for (var t = 0; t < triangleCount; t++)
            {
                if (positions.Count + 3 > MaxMeshVertices) Flush(positions, ups, uvs, colours);
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[3 * t + k];
                    if (v < 0 || v >= vertices.Length) v = 0;
                    var n = v < normals.Length ? Vector3.TransformNormal(normals[v], toWorld) : Vector3.UnitY;
                    n = n.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(n);
                    var p = Vector3.Transform(vertices[v], toWorld) + n * (heightOffset * layer);
                    positions.Add(p);
                    ups.Add(n);
                    uvs.Add(new Vector2(p.X, p.Z) * bladeDensity);
                    colours.Add(colour);
                }
            }
        }
        Flush(positions, ups, uvs, colours);
    }

    private void Flush(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<Color> colours)
    {
        if (positions.Count == 0) return;
        var count = positions.Count;
        var indices = new int[count];
        for (var i = 0; i < count; i++) indices[i] = i;
        var shellMesh = new Mesh
        {
            Name = $"{SceneObject.Name} grass {_shells.Count}",
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uv = uvs.ToArray(),
            Colors = colours.ToArray(),
            Indices = indices,
        };
        var holder = new SceneObject($"{SceneObject.Name} Grass {_shells.Count}") { Layer = SceneObject.Layer };
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.Mesh = shellMesh;
        renderer.CastShadows = false;
        renderer.SharedMaterial = renderingMaterial!;
        _shells.Add(renderer);
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colours.Clear();
    }

    // How high the grass reaches at each spot of the tiled texture: blades of random height with bare gaps between.
    private static Texture BladeHeights()
    {
        var random = new Random(20240611);
        var pixels = new Color[NoiseSize * NoiseSize];
        for (var i = 0; i < pixels.Length; i++)
        {
            var height = random.NextDouble() < 0.3 ? 0f : (float)Math.Pow(random.NextDouble(), 0.8);
            pixels[i] = new Color(height, height, height, 1f);
        }
        var texture = new Texture(NoiseSize, NoiseSize, "GrassBlades") { Repeat = true, Smooth = false };
        texture.SetPixels(pixels);
        return texture;
    }

    protected override void OnEnable() => SetDrawn(true);

    // A disabled patch stops drawing and keeps its meshes for when it is enabled again.
    protected override void OnDisable() => SetDrawn(false);

    private void SetDrawn(bool drawn)
    {
        for (var i = 0; i < _shells.Count; i++)
            if (_shells[i].IsAlive()) _shells[i].Enabled = drawn;
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < _shells.Count; i++)
            if (_shells[i].IsAlive()) SceneObject.Destroy(_shells[i].SceneObject);
        _shells.Clear();
    }
}
