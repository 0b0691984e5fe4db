/*
 * Shows colliders, walkable cells and agent paths as flat coloured quads in the world, for
 * checking a scene by eye. Tick registers the view as a render layer once and handles the toggle
 * key; DrawInWorld then runs as a layer callback and reads the physics and navigation state afresh
 * on each draw. Shapes are broken down into segments that all end in Line, which turns each one
 * towards the camera position stored at the start of the draw.
 */
using System.Numerics;

namespace Engine.Diagnostics;

using Engine.Core;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scene;

/// <summary>
/// Draws the physics and navigation debug view in the 3D pass while <see cref="Physics.DebugDraw"/> or
/// <see cref="Nav.DebugDraw"/> is on: collider outlines, the walkable grid and the agents' current paths.
/// F3 switches both flags. Useful when authoring worlds.
/// </summary>
public sealed class DebugView : IRenderLayer, IFrameSystem
{
    private static readonly Color ColliderColor = new(0.1f, 0.9f, 0.2f, 1f);
    private static readonly Color TriggerColor = new(1f, 0.75f, 0.1f, 1f);
    private static readonly Color CellColor = new(0.2f, 0.6f, 1f, 0.25f);
    private static readonly Color PathColor = new(1f, 0.2f, 0.8f, 1f);
    private const float LineWidth = 0.03f;
    private const int CircleSegments = 20;

    /// <summary>
    /// Camera position for the current draw. Line reads it, so DrawInWorld must set it before
    /// drawing any shape or path.
    /// </summary>
    private Vector3 _eye;
    private bool _registered;

    public int Order => 900;

    int IFrameSystem.Order => SystemOrder.Ui + 50;

    /// <summary>Makes sure the view is ticked and drawn in the current runtime.</summary>
    public static DebugView Install() => Runtime.Current.Service<DebugView>();

    public static bool IsOn => Physics.DebugDraw || Nav.DebugDraw;

    public void Tick()
    {
        // The layer is added on the first tick even while the view is off; DrawInWorld checks the
        // flags itself, so switching needs no further registration.
        if (!_registered)
        {
            RenderWorld.Current.AddLayer(this);
            _registered = true;
        }
        if (!Input.GetKeyDown(Key.F3)) return;
        // Taken from both flags together, so they leave here equal: with only physics on, F3 turns
        // both off, and the next press turns both on.
        var on = !IsOn;
        Physics.DebugDraw = on;
        Nav.DebugDraw = on;
    }

    public void DrawInWorld(ICanvasDrawing canvas)
    {
        if (!IsOn) return;
        // Without a main camera there is no eye to turn the lines to, so nothing is drawn.
        var camera = Camera.Main;
        if (camera is null) return;
        _eye = camera.Transform.Position;
        if (Nav.DebugDraw)
        {
            foreach (var grid in Nav.Grids) DrawGrid(canvas, grid);
            foreach (var follower in Nav.Followers) DrawPath(canvas, follower);
        }
        if (Physics.DebugDraw)
            foreach (var collider in Physics.Colliders)
                if (collider.IsActiveAndEnabled) DrawShape(canvas, collider.GetShape(), collider.IsTrigger ? TriggerColor : ColliderColor);
    }

    public void DrawOnScreen(ICanvasDrawing canvas)
    {
    }

    private static void DrawGrid(ICanvasDrawing canvas, NavGrid grid)
    {
        // Half the side of a quad: a cell of size 1 gets a 0.84 wide quad, leaving a 0.16 gap that
        // keeps neighbouring cells apart to the eye.
        var half = grid.CellSize * 0.42f;
        for (var z = 0; z < grid.Depth; z++)
            for (var x = 0; x < grid.Width; x++)
            {
                if (!grid.IsWalkable(x, z)) continue;
                // Raised a little so the quad does not lie in the same plane as a floor at cell
                // height.
                var c = grid.CellCenter(x, z) + new Vector3(0, 0.02f, 0);
                canvas.DrawWorldQuad(c + new Vector3(-half, 0, -half), c + new Vector3(-half, 0, half),
                    c + new Vector3(half, 0, half), c + new Vector3(half, 0, -half), null, CellColor);
            }
    }

    private void DrawPath(ICanvasDrawing canvas, PathFollower follower)
    {
        var path = follower.Path;
        // Higher than the 0.02 of the grid quads, so paths show above the cells.
        var lift = new Vector3(0, 0.05f, 0);
        // Starts at 1 because each step joins a point to the one before; a path of fewer than two
        // points draws nothing.
        for (var i = 1; i < path.Count; i++) Line(canvas, path[i - 1] + lift, path[i] + lift, PathColor);
    }

    private void DrawShape(ICanvasDrawing canvas, ColliderShape s, Color color)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                DrawBox(canvas, s.Center, s.Rotation, s.HalfExtents, color);
                break;
            case ShapeKind.Sphere:
                Circle(canvas, s.Center, Vector3.UnitX, Vector3.UnitZ, s.Radius, color);
                Circle(canvas, s.Center, Vector3.UnitX, Vector3.UnitY, s.Radius, color);
                Circle(canvas, s.Center, Vector3.UnitZ, Vector3.UnitY, s.Radius, color);
                break;
            case ShapeKind.Capsule:
                // The rings lie in the world XZ plane and the four side lines are offset along
                // world X and Z, which outlines an upright capsule. The round caps are not drawn.
                Circle(canvas, s.PointA, Vector3.UnitX, Vector3.UnitZ, s.Radius, color);
                Circle(canvas, s.PointB, Vector3.UnitX, Vector3.UnitZ, s.Radius, color);
                foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                    Line(canvas, s.PointA + side * s.Radius, s.PointB + side * s.Radius, color);
                break;
            case ShapeKind.Plane:
                // The cross product needs an axis that is not parallel to the normal. For a floor
                // with normal +Y, crossing with +Y would give zero, so +X is used and the tangent
                // becomes -Z.
                var tangent = Vector3.Normalize(Vector3.Cross(s.Normal, MathF.Abs(s.Normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
                var bitangent = Vector3.Cross(s.Normal, tangent);
                // Eleven lines each way, 2 units apart, show a 20 by 20 patch around the centre to
                // stand for the endless plane.
                for (var i = -5; i <= 5; i++)
                {
                    Line(canvas, s.Center + tangent * i * 2 - bitangent * 10, s.Center + tangent * i * 2 + bitangent * 10, color);
                    Line(canvas, s.Center + bitangent * i * 2 - tangent * 10, s.Center + bitangent * i * 2 + tangent * 10, color);
                }
                break;
        }
    }

    private void DrawBox(ICanvasDrawing canvas, Vector3 center, Quaternion rotation, Vector3 half, Color color)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The bits of i choose the sign on each axis: bit 0 for X, bit 1 for Y, bit 2 for Z.
            // Corner 5 is therefore +X, -Y, +Z.
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = center + Vector3.Transform(local, rotation);
        }
        // Corners that differ in a single bit share an edge. Drawing only from the corner with
        // that bit clear gives each of the 12 edges once; corner 0 joins 1, 2 and 4.
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Line(canvas, corners[i], corners[i | bit], color);
    }

    /// <summary>
    /// Expects u and v to be perpendicular unit vectors. With 20 segments each chord spans 18
    /// degrees, and the last one returns to the starting point.
    /// </summary>
    private void Circle(ICanvasDrawing canvas, Vector3 center, Vector3 u, Vector3 v, float radius, Color color)
    {
        var previous = center + u * radius;
        for (var i = 1; i <= CircleSegments; i++)
        {
            var a = i * MathF.Tau / CircleSegments;
            var next = center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Line(canvas, previous, next, color);
            previous = next;
        }
    }

    /// <summary>A thin ribbon from a to b, turned to face the camera.</summary>
    private void Line(ICanvasDrawing canvas, Vector3 a, Vector3 b, Color color)
    {
        var along = b - a;
        var view = (a + b) * 0.5f - _eye;
        // Perpendicular to both the segment and the line of sight, so the ribbon shows its full
        // width to the camera.
        var side = Vector3.Cross(along, view);
        // The cross product vanishes for a segment of no length or one pointing straight at the
        // eye; normalizing it would give NaN corners.
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side) * (LineWidth * 0.5f);
        canvas.DrawWorldQuad(a - side, a + side, b + side, b - side, null, color);
    }
}
