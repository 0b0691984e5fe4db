using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// Invisible walls round the walkable ground, so nobody walks off the world into the sky. The ground is the world's
/// walking grid area unless <see cref="Size"/> is set; the walls stand just outside it, taller than anyone.
/// </summary>
public class WorldEdges : Component
{
    /// <summary>The walkable area's centre and size on the floor (y ignored); a zero size takes the world's walking grid.</summary>
    public Vector3 Center;
    public Vector3 Size;
    public float Height = 4f;
    public float Thickness = 1f;

    [NotContent] private bool _built;

    /// <summary>The walled area's floor rectangle: centre and size on x and z.</summary>
    public (Vector3 Center, Vector3 Size) Area
    {
        get
        {
            if (Size.X > 0f && Size.Z > 0f) return (Transform.Position + Center, Size);
            var surface = SceneObject.GetComponentInChildren<NavSurface>() ?? FindInScene();
            return surface is null ? (Transform.Position + Center, Vector3.Zero) : (surface.FloorCenter, surface.Size);
        }
    }

    protected override void Awake() => Build();

    private NavSurface? FindInScene()
    {
        foreach (var surface in SceneObject.FindAll<NavSurface>())
            if (surface.SceneObject.Scene == SceneObject.Scene) return surface;
        return null;
    }

    private void Build()
    {
        if (_built) return;
        var (centre, size) = Area;
        if (size.X <= 0f || size.Z <= 0f)
        {
            Log.Warning(string.Format("{0}: no walkable area to wall in (no size and no walking grid)", this), this);
            return;
        }
        _built = true;
        float hx = size.X * 0.5f, hz = size.Z * 0.5f, t = Thickness;
        Wall("North", centre + new Vector3(0f, 0f, hz + t * 0.5f), new Vector3(size.X + 2f * t, Height, t));
        Wall("South", centre + new Vector3(0f, 0f, -hz - t * 0.5f), new Vector3(size.X + 2f * t, Height, t));
        Wall("East", centre + new Vector3(hx + t * 0.5f, 0f, 0f), new Vector3(t, Height, size.Z));
        Wall("West", centre + new Vector3(-hx - t * 0.5f, 0f, 0f), new Vector3(t, Height, size.Z));
    }

    private void Wall(string side, Vector3 floor, Vector3 size)
    {
        var wall = SceneObject.Create("Edge " + side, Transform);
        wall.Layer = SceneObject.Layer;
        wall.Transform.Position = new Vector3(floor.X, size.Y * 0.5f, floor.Z);
        wall.AddComponent<BoxCollider>().Size = size;
    }
}
