/*
 * Puts a strip of 68,000 vertices and an ordinary red box in one scene, then checks the log and
 * the box's pixel. Log capture starts before anything is drawn, so the warning about the strip is
 * caught whichever frame raises it.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>A mesh with more vertices than one draw can index: one line says so, it is left out, and the rest is drawn.</summary>
[Collection(WindowCollection.Name)]
public sealed class OversizedMeshWindowTests
{
    private readonly WindowFixture _window;

    public OversizedMeshWindowTests(WindowFixture window) => _window = window;

    // A strip of cells x 1 quads, four vertices each, lying across the view.
    private static Mesh Strip(int cells)
    {
        var b = new MeshBuilder();
        for (var x = 0; x < cells; x++)
        {
            // Both edges are worked out from the index, not summed up, so one cell's right edge
            // equals the next one's left and the strip runs from -4 to 4 without drift.
            var left = -4f + 8f * x / cells;
            var right = -4f + 8f * (x + 1) / cells;
            // Neighbouring cells share no vertices, which makes the count exactly four times the
            // cells.
            var i0 = b.AddVertex(new Vector3(left, -0.5f, 0), -Vector3.UnitZ, Vector2.Zero);
            var i1 = b.AddVertex(new Vector3(right, -0.5f, 0), -Vector3.UnitZ, Vector2.Zero);
            var i2 = b.AddVertex(new Vector3(right, 0.5f, 0), -Vector3.UnitZ, Vector2.Zero);
            var i3 = b.AddVertex(new Vector3(left, 0.5f, 0), -Vector3.UnitZ, Vector2.Zero);
            b.AddQuad(i0, i3, i2, i1);
        }
        var mesh = b.ToMesh(PrimitiveType.Custom);
        mesh.Name = "Oversized strip";
        return mesh;
    }

    [WindowFact]
    public void A_mesh_past_65535_vertices_costs_one_line_and_the_boxes_beside_it_are_drawn()
    {
        using var logs = Log.Capture();
        _window.ClearScene();
        var camera = TestScene.Camera(Vector3.Zero, Vector3.Zero, Color.White);
        var strip = new SceneObject("Strip");
        strip.Transform.Position = new Vector3(0, 1.5f, 8);
        var renderer = strip.AddComponent<MeshRenderer>();
        // 17,000 cells give 68,000 vertices; 16,383 cells, with 65,532, would be the most that
        // stays within the limit.
        renderer.Mesh = Strip(17_000);
        renderer.SharedMaterial = TestScene.Unlit(Color.FromHex("#2A9D8F"));
        TestScene.Shape(PrimitiveType.Box, TestScene.Unlit(Color.Red), new Vector3(0, -1.5f, 8));
        Assert.True(renderer.Mesh.VertexCount > ushort.MaxValue);

        // Two shots draw several frames, so a warning repeated on each frame would fail the Single
        // below.
        _window.Shoot(frames: 3);
        var image = _window.Shoot(frames: 3);

        var box = camera.WorldToScreenPoint(new Vector3(0, -1.5f, 8));
        Assert.True(PixelAssert.IsRed(image.GetPixel((int)box.X, (int)box.Y)), "the box beside the oversized mesh");
        var line = Assert.Single(logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("\"Oversized strip\" has 68000 vertices", line.Message);
    }
}
