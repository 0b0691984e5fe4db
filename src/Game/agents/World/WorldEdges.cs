using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// Invisible walls along where a world's ground ends, so nobody walks off it into the sky. The ground's outline is
/// <see cref="Points"/> (a closed polygon on the floor, in this object's space), else the world's walking grid area.
/// </summary>
public class WorldEdges : Component
{
    /// <summary>The ground's outline, corner by corner; the last corner joins the first. Empty: the walking grid's rectangle.</summary>
    public List<Vector3> Points = new();
    public float Height = 4f;
    public float Thickness = 0.4f;

    [NotContent] private bool _built;

    protected override void Awake() => Build();

    /// <summary>The outline in world space: the authored corners, or the walking grid's four.</summary>
    public List<Vector3> Outline()
    {
        var outline = new List<Vector3>();
        if (Points.Count >= 3)
        {
            foreach (var p in Points) outline.Add(Transform.TransformPoint(p));
            return outline;
        }
        var surface = FindSurface();
        if (surface is null) return outline;
        var c = surface.FloorCenter;
        float hx = surface.Size.X * 0.5f, hz = surface.Size.Z * 0.5f;
        outline.Add(c + new Vector3(-hx, 0f, -hz));
        outline.Add(c + new Vector3(hx, 0f, -hz));
        outline.Add(c + new Vector3(hx, 0f, hz));
        outline.Add(c + new Vector3(-hx, 0f, hz));
        return outline;
    }

    private NavSurface? FindSurface()
    {
        foreach (var surface in SceneObject.FindAll<NavSurface>())
            if (surface.SceneObject.Scene == SceneObject.Scene) return surface;
        return null;
    }

    private void Build()
    {
        if (_built) return;
        var outline = Outline();
        if (outline.Count < 3)
        {
            Log.Warning(string.Format("{0}: no ground outline to wall in (fewer than 3 points and no walking grid)", this), this);
            return;
        }
        _built = true;
        for (var i = 0; i < outline.Count; i++) Wall(i, outline[i], outline[(i + 1) % outline.Count]);
    }

    // One wall on the segment from a to b, its ends overlapping the neighbours' so no corner leaks.
    private void Wall(int index, Vector3 a, Vector3 b)
    {
        a.Y = 0f;
        b.Y = 0f;
        var length = Vector3.Distance(a, b);
        if (length < 1e-4f) return;
        var wall = SceneObject.Create("Edge " + index, Transform);
        wall.Layer = SceneObject.Layer;
        wall.Transform.Position = (a + b) * 0.5f + new Vector3(0f, Height * 0.5f, 0f);
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(b.X - a.X, b.Z - a.Z));
        wall.AddComponent<BoxCollider>().Size = new Vector3(Thickness, Height, length + Thickness);
    }
}
