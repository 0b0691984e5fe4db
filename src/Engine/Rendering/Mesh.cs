using System.Numerics;

namespace Engine.Rendering;

using Engine.Core;

/// <summary>
/// Triangle mesh data, readable and buildable at run time. Front faces wind clockwise seen from outside
/// (the left-handed convention). The backend re-uploads a mesh whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : EngineObject
{
    private static readonly Dictionary<PrimitiveType, Mesh> Shared = new();

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[][] _subMeshes = [[]];

    public Mesh() => Name = "Mesh";

    /// <summary>The shape this mesh was built as (Custom for meshes built by code).</summary>
    public PrimitiveType Kind { get; internal set; }

    /// <summary>Bumped on every change so the backend knows to re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>The box around the vertices, in mesh space.</summary>
    public Bounds Bounds { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; RecalculateBounds(); Touch(); }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; Touch(); }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value ?? []; Touch(); }
    }

    /// <summary>Per-vertex colours (none, or one a vertex); a material with a cut-off draws with them.</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? []; Touch(); }
    }

    /// <summary>Triangle indices of the first sub-mesh.</summary>
    public int[] Indices
    {
        get => _subMeshes[0];
        set => SetIndices(value, 0);
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Each sub-mesh is drawn with the renderer's material of the same slot.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == _subMeshes.Length) return;
            var next = new int[n][];
            for (var i = 0; i < n; i++) next[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            _subMeshes = next;
            Touch();
        }
    }

    public int[] GetIndices(int subMesh) => _subMeshes[subMesh];

    public void SetIndices(int[] indices, int subMesh)
    {
        if (subMesh >= _subMeshes.Length) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = indices ?? [];
        Touch();
    }

    /// <summary>Drops all data.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _subMeshes = [[]];
        Bounds = default;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (front faces clockwise).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var indices in _subMeshes)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    /// <summary>The shared mesh of a built-in shape (do not modify it; use <see cref="Create"/> for a copy).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        if (!Shared.TryGetValue(type, out var mesh))
        {
            mesh = Create(type);
            Shared[type] = mesh;
        }
        return mesh;
    }

    /// <summary>A new mesh of a built-in shape (low-poly: 16 sides around, as the look asks and software GL affords).</summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => MeshBuilder.Box(),
        PrimitiveType.Cylinder => MeshBuilder.Cylinder(16),
        PrimitiveType.Cone => MeshBuilder.Cone(16),
        PrimitiveType.Sphere => MeshBuilder.Sphere(10, 16),
        PrimitiveType.Capsule => MeshBuilder.Capsule(6, 16),
        PrimitiveType.Plane => MeshBuilder.Plane(),
        PrimitiveType.RoundedBox => MeshBuilder.RoundedBox(0.1f, 3),
        PrimitiveType.Quad => MeshBuilder.Quad(),
        _ => new Mesh(),
    };

    private void Touch() => Version++;
}
