/*
 * Tests how mesh renderers share, copy and swap materials, when they and lights are listed for
 * drawing, and how a material works out its emission and texture tiling. Tests that need a
 * renderer get it from Make, which puts one on a new scene object with everything left at its
 * defaults. SharedMaterial reads or sets the slot as it is, while reading Material gives the
 * renderer a copy of its own, and many checks compare references to tell the two apart.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

public class MeshRendererTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one has its own host,
    /// disposed when the case ends.
    /// </summary>
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static MeshRenderer Make(string name = "Thing") => new SceneObject(name).AddComponent<MeshRenderer>();

    [Fact]
    public void A_per_instance_material_is_copied_once_and_leaves_the_shared_one_alone()
    {
        var shared = new Material { Color = Color.White };
        var a = Make("A");
        var b = Make("B");
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material makes the copy and puts it in the slot. Later reads, and
        // SharedMaterial too, must then return that same object, or each access would make another
        // material.
        var own = a.Material;
        own.Color = Color.Red;

        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);

        var replacement = new Material { Color = Color.Blue };
        // Setting a shared material replaces the earlier copy, so Material must now follow the
        // blue replacement and not return the red one.
        a.SharedMaterial = replacement;
        Assert.NotSame(own, a.Material);
        Assert.Equal(Color.Blue, a.Material.Color);
        Assert.Equal(Color.Blue, replacement.Color);
    }

    [Fact]
    public void Swapping_a_slot_past_the_end_grows_the_list()
    {
        var r = Make();
        var first = r.SharedMaterial;
        var second = new Material();

        // The list has one slot here. Writing slot 2 makes it three long, keeps slot 0 and fills
        // the gap at slot 1 with the new material, so no slot is left empty.
        r.SetSharedMaterial(2, second);

        Assert.Equal(3, r.MaterialCount);
        Assert.Same(first, r.SharedMaterials[0]);
        Assert.Same(second, r.SharedMaterials[1]);
        Assert.Same(second, r.SharedMaterials[2]);
    }

    [Fact]
    public void Renderers_that_look_alike_share_one_material_so_they_batch()
    {
        var a = Make("A");
        var b = Make("B");

        // Same, not Equal: two materials with equal values but separate objects would fail.
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.Same(a.Mesh, b.Mesh);
        Assert.Equal(PrimitiveType.Box, a.Mesh.Kind);
    }

    [Fact]
    public void A_copy_keeps_the_mesh_materials_and_tint_but_swaps_slots_on_its_own()
    {
        var r = Make();
        r.Mesh = Mesh.Primitive(PrimitiveType.Sphere);
        var material = new Material { Color = Color.Green };
        r.SharedMaterial = material;
        r.Tint = Color.Yellow;

        var copy = SceneObject.Instantiate(r.SceneObject).GetComponent<MeshRenderer>()!;
        // The copy needs a slot list of its own. If it shared the list with the source, this swap
        // would change the source's material as well.
        copy.SetSharedMaterial(0, new Material());

        Assert.Same(r.Mesh, copy.Mesh);
        Assert.Equal(Color.Yellow, copy.Tint);
        Assert.Same(material, r.SharedMaterial);
    }

    [Fact]
    public void Only_active_enabled_renderers_and_lights_are_drawn()
    {
        var r = Make();
        var light = new SceneObject("Lamp").AddComponent<Light>();
        var world = RenderWorld.Current;
        Assert.Contains(r, world.MeshRenderers);
        Assert.Contains(light, world.Lights);

        // Two ways out of the world are tried: the component's own flag for the renderer, and the
        // active state of its object for the light. The world was fetched earlier, so the same
        // object must show the change.
        r.Enabled = false;
        light.SceneObject.SetActive(false);

        Assert.DoesNotContain(r, world.MeshRenderers);
        Assert.DoesNotContain(light, world.Lights);
        r.Enabled = true;
        Assert.Contains(r, world.MeshRenderers);
    }

    [Theory]
    [InlineData(false, 1f, 0f, 0f, 0f)]
    [InlineData(true, 1f, 1f, 0.5f, 0f)]
    [InlineData(true, 2f, 2f, 1f, 0f)]
    public void Emission_shows_only_with_its_keyword_scaled_by_strength(bool keyword, float strength, float r, float g, float b)
    {
        var m = new Material();
        m.SetColor(Material.EmissionColorProperty, new Color(1f, 0.5f, 0f));
        m.SetFloat("_Strength", strength);
        if (keyword) m.EnableKeyword(Material.EmissionKeyword);

        // The result is colour × strength with alpha 1: (1, 0.5, 0) × 2 gives (2, 1, 0), so values
        // above 1 are not clamped. Without the keyword it is black, whatever the colour and
        // strength.
        Assert.Equal(new Color(r, g, b, 1f), m.Emission);
    }

    [Fact]
    public void Tiling_and_offset_are_kept_per_texture_property()
    {
        var m = new Material();
        m.MainTextureScale = new Vector2(4, 2);
        m.MainTextureOffset = new Vector2(0.5f, 0);
        m.SetTextureScale("_DetailTex", new Vector2(8, 8));

        Assert.Equal(new Vector2(4, 2), m.MainTextureScale);
        Assert.Equal(new Vector2(0.5f, 0), m.MainTextureOffset);
        Assert.Equal(new Vector2(8, 8), m.GetTextureScale("_DetailTex"));
        // Only the scale of this property was set, so its offset must read zero and not the main
        // texture's 0.5.
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_DetailTex"));
        var copy = new Material(m);
        Assert.Equal(new Vector2(4, 2), copy.MainTextureScale);
    }
}
