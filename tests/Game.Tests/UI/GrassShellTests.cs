/*
 * Checks how a Shell turns a ground patch into stacked grass meshes, and how long those meshes
 * live. Patch builds a configured but uninitialised shell and Grid supplies denser ground, so most
 * tests call Init themselves and then inspect the Shells list. Each of those opens its own
 * EngineHost before creating scene objects. The last test instead starts a whole play session, to
 * see which patch the world initialises on its own.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;

namespace Game.Tests.UI;

/// <summary>Grass shells: built once from a ground patch into still meshes, drawn or not with their patch, never rebuilt.</summary>
public sealed class GrassShellTests
{
    /// <summary>
    /// Returns the shell before Init, so a caller can still move it. A null mesh means the plane
    /// primitive. A size left at default, which is the zero vector, means 4 x 1 x 2, so a
    /// zero-sized patch cannot be asked for.
    /// </summary>
    private static Shell Patch(string name, int layers, Mesh? mesh = null, Vector3 size = default)
    {
        var patch = new SceneObject(name);
        patch.Transform.LocalScale = size == default ? new Vector3(4f, 1f, 2f) : size;
        var renderer = patch.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh ?? Mesh.Primitive(PrimitiveType.Plane);
        var shell = patch.AddComponent<Shell>();
        shell.layers = layers;
        shell.heightOffset = 0.012f;
        return shell;
    }

    // A flat grid of cells x cells quads: 2 x cells² triangles.
    private static Mesh Grid(int cells)
    {
        var b = new MeshBuilder();
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                // Every cell adds four vertices of its own and shares none with its neighbours.
                // Dividing by cells keeps the grid within 0 to 1 on X and Z whatever the count;
                // with 13 cells, the last corner is 13 / 13 = 1.
                var i0 = b.AddVertex(new Vector3(x, 0, z) / cells, Vector3.UnitY, Vector2.Zero);
                var i1 = b.AddVertex(new Vector3(x + 1, 0, z) / cells, Vector3.UnitY, Vector2.Zero);
                var i2 = b.AddVertex(new Vector3(x + 1, 0, z + 1) / cells, Vector3.UnitY, Vector2.Zero);
                var i3 = b.AddVertex(new Vector3(x, 0, z + 1) / cells, Vector3.UnitY, Vector2.Zero);
                b.AddQuad(i0, i1, i2, i3);
            }
        return b.ToMesh(PrimitiveType.Custom);
    }

    /// <summary>
    /// The expected vertices are layers x triangles x 3, because triangles share no vertices: a
    /// plane has 2 triangles, so 1 layer gives 6 and 12 layers give 72.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 6)]
    [InlineData(12, 1, 72)]
    // 100 layers of 338 triangles are 101,400 vertices: two meshes, none past the drawable limit
    [InlineData(100, 13, 101_400)]
    public void Init_builds_every_layer_of_every_triangle_into_meshes_no_bigger_than_can_be_drawn(int layers, int cells, int vertices)
    {
        using var host = new EngineHost();
        var shell = Patch("Lawn", layers, cells > 1 ? Grid(cells) : null);

        shell.Init();

        Assert.True(shell.initialized);
        Assert.Equal(cells > 1 ? 2 * cells * cells : 2, shell.triangleCount);
        var total = 0;
        foreach (var mesh in shell.Shells)
        {
            Assert.InRange(mesh.Mesh.VertexCount, 3, Shell.MaxMeshVertices);
            // A remainder would mean that a triangle had been split across two meshes.
            Assert.Equal(0, mesh.Mesh.VertexCount % 3);
            Assert.False(mesh.CastShadows);
            total += mesh.Mesh.VertexCount;
        }
        Assert.Equal(vertices, total);
        // Expecting exactly two meshes holds only while the total stays within twice the limit; a
        // larger case would need this line changed.
        Assert.Equal(vertices > Shell.MaxMeshVertices ? 2 : 1, shell.Shells.Count);
    }

    [Fact]
    public void Shells_rise_layer_by_layer_over_the_patch_where_it_stood_and_thin_out_towards_the_top()
    {
        using var host = new EngineHost();
        var shell = Patch("Lawn", 10);
        shell.Transform.Position = new Vector3(5f, 0.5f, -3f);
        shell.Init();
        var mesh = shell.Shells[0].Mesh;

        // the first layer's triangles sit one offset above the patch, the last ten offsets above
        Assert.Equal(0.5f + 0.012f, mesh.Vertices[0].Y, 4);
        Assert.Equal(0.5f + 0.12f, mesh.Vertices[^1].Y, 4);
        // A patch of 4 x 2 centred on X 5 and Z -3 covers X from 3 to 7 and Z from -4 to -2.
        Assert.InRange(mesh.Vertices[0].X, 3f, 7f);
        Assert.InRange(mesh.Vertices[0].Z, -4f, -2f);
        // The vertex alpha carries the layer's share of the height: 1 of 10 gives 0.1 and 10 of 10
        // gives 1. Vertices are stored bottom layer first, so the first and last entries show both
        // ends.
        Assert.Equal(0.1f, mesh.Colors[0].A, 3);
        Assert.Equal(1f, mesh.Colors[^1].A, 3);
        Assert.True(shell.renderingMaterial!.AlphaCutoff > 0f);

        // moving the patch later leaves the grass where it grew, and nothing is rebuilt frame by frame
        var version = mesh.Version;
        shell.Transform.Position = new Vector3(50f, 0f, 0f);
        host.Run(1f);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(0.5f + 0.012f, mesh.Vertices[0].Y, 4);
        // A second Init must not add another set; with these 10 layers, one mesh is still the
        // whole lawn.
        shell.Init();
        Assert.Single(shell.Shells);
    }

    [Fact]
    public void A_disabled_patch_stops_drawing_and_keeps_its_meshes_for_when_it_is_enabled_again()
    {
        using var host = new EngineHost();
        var shell = Patch("Lawn", 8);
        shell.Init();
        // Copied to a list of its own, so the comparison after re-enabling still holds the earlier
        // meshes even if Shells were refilled.
        var meshes = shell.Shells.Select(s => s.Mesh).ToList();

        shell.Enabled = false;
        host.Step();
        Assert.All(shell.Shells, s => Assert.False(s.Enabled));

        shell.Enabled = true;
        host.Step();
        Assert.All(shell.Shells, s => Assert.True(s.Enabled));
        Assert.Equal(meshes, shell.Shells.Select(s => s.Mesh).ToList());

        // Disabling keeps the meshes, but destroying the patch must empty the list by the next
        // frame.
        SceneObject.Destroy(shell.SceneObject);
        host.Step();
        Assert.Empty(shell.Shells);
    }

    [Fact]
    public void A_patch_without_a_mesh_says_so_once_and_grows_nothing()
    {
        using var host = new EngineHost();
        using var logs = Log.Capture();
        // Built by hand because Patch always supplies a renderer and a mesh.
        var shell = new SceneObject("Bare").AddComponent<Shell>();
        shell.layers = 6;

        shell.Init();

        Assert.False(shell.initialized);
        Assert.Empty(shell.Shells);
        Assert.Single(logs.Entries, e => e.Level == LogLevel.Warning && e.Message == string.Format(Shell.NoMeshLog, "Bare"));
    }

    [Fact]
    public void A_world_grows_the_first_active_patch_it_finds_and_leaves_the_others()
    {
        Shell? first = null, second = null;
        // The patches are created in the prepare callback so that they exist when the world looks
        // for one. The test never calls Init, so an initialised patch can only be the session's
        // doing.
        using var s = PlaySession.NewGame(prepare: _ =>
        {
            first = Patch("Lawn A", 4);
            second = Patch("Lawn B", 4);
        });

        Assert.True(first!.initialized);
        Assert.False(second!.initialized);
        Assert.Empty(second.Shells);
    }
}
