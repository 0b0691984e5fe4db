/*
 * Draws small scenes in a window and judges the engine by the pixels that come back. A test
 * empties the scene through the fixture, builds camera, lights and shapes with TestScene, and
 * calls Shoot for an image; most then project world points through the same camera to find the
 * pixels to read. Two tests instead compare whole pictures taken with a backend switch on and off,
 * and read DrawCalls between the shots, before the next one replaces the figure. Those switches
 * live on the fixture's backend, which outlasts a single test, so they are set back to true
 * afterwards.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. The shared window needs that: a test
/// clears the scene and flips backend switches that a second test running beside it would see.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRenderingTests
{
    private readonly WindowFixture _window;

    public SceneRenderingTests(WindowFixture window) => _window = window;

    // The engine's frame is left-handed: a camera facing +Z has +X on its right and +Y above.
    [WindowTheory]
    [InlineData(0f, 2f, 0f, 1, 0)]
    [InlineData(0f, -2f, 0f, -1, 0)]
    [InlineData(0f, 0f, 2f, 0, 1)]
    [InlineData(0f, 0f, -2f, 0, -1)]
    [InlineData(90f, 0f, 0f, 0, 0)]
    public void Objects_appear_where_the_left_handed_frame_puts_them(float cameraYaw, float x, float y, int expectRight, int expectUp)
    {
        _window.ClearScene();
        var camera = TestScene.Camera(Vector3.Zero, new Vector3(0, cameraYaw, 0));
        // With the camera turned to face +X, an object straight ahead along +X is centred.
        var position = cameraYaw == 90f ? new Vector3(8, 0, 0) : new Vector3(x, y, 8);
        // Unlit, so the box is red without a light in the scene.
        TestScene.Shape(PrimitiveType.Box, TestScene.Unlit(Color.Red), position);

        var image = _window.Shoot();

        // Screen Y grows upwards here: a box at y = 2 is expected above the middle, at the larger
        // Y. GetPixel takes the same coordinates, so no flip is needed.
        var screen = camera.WorldToScreenPoint(position);
        Assert.True(PixelAssert.IsRed(image.GetPixel((int)screen.X, (int)screen.Y)), $"no red at the projected point {screen}");
        var side = Math.Sign(screen.X - image.Width / 2f);
        var height = Math.Sign(screen.Y - image.Height / 2f);
        // Less than 5 pixels from the middle counts as 0, so a rounding error in the projection
        // cannot turn a centred box into a left or right one. A box at x = 2 must land at least 5
        // pixels to the right to give 1.
        Assert.Equal(expectRight, Math.Abs(screen.X - image.Width / 2f) < 5 ? 0 : side);
        Assert.Equal(expectUp, Math.Abs(screen.Y - image.Height / 2f) < 5 ? 0 : height);
    }

    [WindowFact]
    public void Instanced_and_single_draws_give_the_same_picture_with_far_fewer_calls()
    {
        _window.ClearScene();
        TestScene.Camera(new Vector3(0, 12, -14), new Vector3(40, 0, 0), Color.White);
        TestScene.Sun(new Vector3(50, 20, 0));
        var material = new Material { Color = Color.FromHex("#3FA7D6") };
        // Twenty columns by twenty rows: i = 45 gives x = 5 - 10 = -5 and z = 2. The boxes share
        // one shape and one material object, so they can be drawn as one batch; a new material per
        // box would put that at risk.
        for (var i = 0; i < 400; i++)
            TestScene.Shape(PrimitiveType.Box, material, new Vector3(i % 20 - 10, 0, i / 20), new Vector3(0.6f));

        _window.Backend.Instancing = true;
        var instanced = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "instanced.png"));
        // Taken before the second shot, whose own count is read from the same property.
        var instancedCalls = _window.Backend.DrawCalls;
        _window.Backend.Instancing = false;
        var single = _window.Shoot();
        var singleCalls = _window.Backend.DrawCalls;
        _window.Backend.Instancing = true;

        // The two draw paths may round colours differently, so a pixel counts as differing from a
        // distance above 2/255, about 0.008. Not one pixel may go beyond that.
        var differing = 0;
        for (var i = 0; i < instanced.Pixels.Length; i++)
            if (PixelAssert.Distance(instanced.Pixels[i], single.Pixels[i]) > 2f / 255f) differing++;
        Assert.Equal(0, differing);
        // The bound lies below the 400 boxes, so the test still holds if some of them are not
        // drawn. With instancing the same boxes must fit in 4 calls.
        Assert.True(singleCalls >= 300, $"single calls {singleCalls}");
        Assert.True(instancedCalls <= 4, $"instanced calls {instancedCalls}");
    }

    /// <summary>
    /// The names are matched as text in the test. The last one has no test of its own there: a name
    /// that matches nothing else runs as the growing case, which adds 40 small boxes to the first
    /// five. A new case therefore needs its own branch.
    /// </summary>
    public static TheoryData<string> BatchChangeCases => new() { "first moves", "middle moves", "last moves", "middle removed", "batch outgrows its buffer" };

    // The copies of a batch stay on the GPU between frames; each change must still reach the picture.
    [WindowTheory]
    [MemberData(nameof(BatchChangeCases))]
    public void Changed_copies_of_a_batch_are_drawn_where_they_are_now(string change)
    {
        _window.ClearScene();
        var camera = TestScene.Camera(Vector3.Zero, Vector3.Zero);
        var red = TestScene.Unlit(Color.Red);
        var row = new List<MeshRenderer>();
        // Five boxes in a row at x = -2.4, -1.2, 0, 1.2 and 2.4, all with the same material so
        // that they can form one batch.
        for (var i = 0; i < 5; i++) row.Add(TestScene.Shape(PrimitiveType.Box, red, new Vector3(i * 1.2f - 2.4f, 0, 12)));
        // This shot draws the batch once before the change, so the later picture tests an update
        // and not a first upload.
        _window.Shoot();

        var gone = new List<Vector3>();
        var shown = new List<Vector3>();
        // Index of the box to move, or -1 for the cases that move none.
        var moved = change switch { "first moves" => 0, "middle moves" => 2, "last moves" => 4, _ => -1 };
        if (moved >= 0)
        {
            var t = row[moved].Transform;
            // Vector3 is a value type, so the list keeps the old place when the position changes
            // on the next line.
            gone.Add(t.Position);
            t.Position += new Vector3(0, 3, 0);
        }
        else if (change == "middle removed")
        {
            gone.Add(row[2].Transform.Position);
            row[2].SceneObject.SetActive(false);
        }
        else
            for (var i = 0; i < 40; i++) row.Add(TestScene.Shape(PrimitiveType.Box, red, new Vector3(i % 10 * 0.8f - 3.6f, -2 - i / 10 * 0.8f, 16), new Vector3(0.5f)));
        // Gathered after the change: a moved box gives its new place, and one switched off is
        // skipped. In the growing case this makes 45 places to check.
        foreach (var r in row)
            if (r.SceneObject.ActiveSelf) shown.Add(r.Transform.Position);

        // The very next frame must show the change.
        var image = _window.Shoot(frames: 0);

        foreach (var at in shown)
        {
            var p = camera.WorldToScreenPoint(at);
            Assert.True(PixelAssert.IsRed(image.GetPixel((int)p.X, (int)p.Y)), $"{change}: no box drawn at {at}");
        }
        // The growing case leaves this list empty, so it checks nothing here. In the others the
        // old place must no longer be red, which catches a stale copy still being drawn.
        foreach (var at in gone)
        {
            var p = camera.WorldToScreenPoint(at);
            Assert.False(PixelAssert.IsRed(image.GetPixel((int)p.X, (int)p.Y)), $"{change}: a box is still drawn at {at}");
        }
    }

    /// <summary>
    /// "texture tiling" is handled by the default branch of the switch, so a name without its own
    /// case would run as tiling too.
    /// </summary>
    public static TheoryData<string> MaterialCases => new() { "tint", "emission", "transparency", "point light", "texture tiling" };

    // A quad fills the middle of the view; each case checks the colour the material should give there.
    [WindowTheory]
    [MemberData(nameof(MaterialCases))]
    public void Materials_tint_emission_transparency_lights_and_tiling_show(string feature)
    {
        _window.ClearScene();
        var camera = TestScene.Camera(Vector3.Zero, Vector3.Zero);
        // Without ambient light, the lit quads can get their colour from emission or the lamp
        // alone.
        RenderWorld.Current.Ambient = Color.Black;
        var quadScale = new Vector3(4, 4, 1);
        var at = new Vector3(0, 0, 5);
        Color expected;
        switch (feature)
        {
            case "tint":
                // The material is white, so the blue must come from the renderer's tint.
                TestScene.Shape(PrimitiveType.Quad, TestScene.Unlit(Color.White), at, quadScale).Tint = Color.Blue;
                expected = Color.Blue;
                break;
            case "emission":
            {
                // A black base colour under black ambient light leaves emission as the one source
                // of green.
                var m = new Material { Color = Color.Black };
                m.SetColor(Material.EmissionColorProperty, Color.Green);
                m.EnableKeyword(Material.EmissionKeyword);
                TestScene.Shape(PrimitiveType.Quad, m, at, quadScale);
                expected = Color.Green;
                break;
            }
            case "transparency":
                // The red quad stands one unit behind the half-clear white one. Blending gives 0.5
                // * (1, 1, 1) + 0.5 * (1, 0, 0) = (1, 0.5, 0.5), so a missing blend shows up as
                // plain white or plain red.
                TestScene.Shape(PrimitiveType.Quad, TestScene.Unlit(Color.Red), at + new Vector3(0, 0, 1), quadScale);
                TestScene.Shape(PrimitiveType.Quad, TestScene.Unlit(new Color(1, 1, 1, 0.5f)), at, quadScale);
                expected = new Color(1f, 0.5f, 0.5f);
                break;
            case "point light":
            {
                TestScene.Shape(PrimitiveType.Quad, new Material { Color = Color.White }, at, quadScale);
                var lamp = new SceneObject("Lamp");
                // Half a unit nearer the camera than the quad, so the light falls on the side that
                // is seen. Red light on a white surface gives red.
                lamp.Transform.Position = at - new Vector3(0, 0, 0.5f);
                var light = lamp.AddComponent<Light>();
                light.Type = LightType.Point;
                light.Color = Color.Red;
                light.Range = 50f;
                expected = Color.Red;
                break;
            }
            default:
            {
                // Smoothing is off so that the cells keep hard edges and their centres stay pure
                // black or white.
                var checker = new Texture(2, 2) { Smooth = false };
                checker.SetPixels([Color.White, Color.Black, Color.Black, Color.White]);
                var m = TestScene.Unlit(Color.White);
                m.MainTexture = checker;
                m.MainTextureScale = new Vector2(2, 2);
                TestScene.Shape(PrimitiveType.Quad, m, at, quadScale);
                // Tiled twice, the quad shows 4x4 cells: the cell to the right of the first is dark.
                var image0 = _window.Shoot();
                // The quad spans x from -2 to 2, so four cells are one unit wide with centres at
                // -1.5, -0.5, 0.5 and 1.5. Untiled, the cells would be two units wide, and -1.5
                // and -0.5 would fall in the same white cell, failing the dark check.
                var c00 = camera.WorldToScreenPoint(at + new Vector3(-1.5f, -1.5f, 0));
                var c10 = camera.WorldToScreenPoint(at + new Vector3(-0.5f, -1.5f, 0));
                var c20 = camera.WorldToScreenPoint(at + new Vector3(0.5f, -1.5f, 0));
                Assert.True(image0.GetPixel((int)c00.X, (int)c00.Y).R > 0.9f);
                Assert.True(image0.GetPixel((int)c10.X, (int)c10.Y).R < 0.1f);
                Assert.True(image0.GetPixel((int)c20.X, (int)c20.Y).R > 0.9f);
                // Tiling takes its own picture and checks three points, so it leaves before the
                // shared check of the centre pixel and never sets the expected colour.
                return;
            }
        }

        var image = _window.Shoot();
        // The camera looks along +Z from the origin and the quad is centred on that axis, so the
        // middle pixel lies on it.
        var centre = image.GetPixel(image.Width / 2, image.Height / 2);
        Assert.True(PixelAssert.Distance(centre, expected) < 0.08f, $"{feature}: {centre} instead of {expected}");
    }

    [WindowFact]
    public void Objects_out_of_view_still_cast_their_shadows_into_it()
    {
        _window.ClearScene();
        var camera = TestScene.Camera(new Vector3(0, 10, -6), new Vector3(60, 0, 0));
        TestScene.Sun(new Vector3(90, 0, 0));
        // One unit thick and centred at y = -0.5, the floor has its top at y = 0, the height of
        // the points read below.
        TestScene.Shape(PrimitiveType.Box, new Material { Color = Color.White }, new Vector3(0, -0.5f, 4), new Vector3(30, 1, 30));
        // The slab hangs at y = 14, above the camera at y = 10, and straight over the floor point
        // (0, 0, 5).
        var slab = TestScene.Shape(PrimitiveType.Box, new Material { Color = Color.Red }, new Vector3(0, 14, 5), new Vector3(3, 0.2f, 3));

        var image = _window.Shoot();

        var above = camera.WorldToScreenPoint(slab.Transform.Position);
        // Guards the premise: past the top edge or behind the camera. If the slab were in the
        // picture, the test would say nothing about casters out of view.
        Assert.True(above.Y > image.Height || above.Z < 0, "the slab is out of view");
        var under = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        // The slab is 3 wide and the sun shines straight down, so the shadow ends near x = 1.5 and
        // x = 5 is in the light.
        var beside = camera.WorldToScreenPoint(new Vector3(5, 0, 5));
        var shaded = image.GetPixel((int)under.X, (int)under.Y);
        var lit = image.GetPixel((int)beside.X, (int)beside.Y);
        Assert.True(lit.R - shaded.R > 0.3f, $"shadow {shaded} vs lit {lit}");
    }

    // Straight down, slanting across, low from behind the camera, and low towards it from beyond the view.
    [WindowTheory]
    [InlineData(90f, 0f)]
    [InlineData(50f, 30f)]
    [InlineData(25f, 10f)]
    [InlineData(25f, 180f)]
    public void Casters_whose_shadows_cannot_reach_the_view_are_left_out_of_the_map_and_the_picture_stays(float sunPitch, float sunYaw)
    {
        _window.ClearScene();
        TestScene.Camera(new Vector3(0, 9, -9), new Vector3(45, 0, 0), Color.FromHex("#87B5E0"));
        TestScene.Sun(new Vector3(sunPitch, sunYaw, 0));
        TestScene.Shape(PrimitiveType.Box, new Material { Color = Color.FromHex("#E8DCC8") }, new Vector3(0, -0.5f, 2), new Vector3(80, 1, 80));
        var blue = new Material { Color = Color.FromHex("#9FC5E8") };
        var red = new Material { Color = Color.FromHex("#E04B4B") };
        // A field of boxes and tall pillars all round the view, in it, beside it, behind the camera and beyond its top.
        for (var x = -24; x <= 24; x += 4)
        for (var z = -24; z <= 30; z += 4)
        {
            // x and z go in steps of 4, so their sum is a multiple of 4 and pillars alternate with
            // boxes like a chessboard: -24 and -24 give a pillar, -24 and -20 a box. The grid
            // holds 13 by 14 = 182 objects.
            var tall = (x + z) % 8 == 0;
            TestScene.Shape(tall ? PrimitiveType.Cylinder : PrimitiveType.Box, tall ? red : blue, new Vector3(x, tall ? 3f : 0.5f, z),
                tall ? new Vector3(0.8f, 3f, 0.8f) : null);
        }
        var scene = _window.Backend.Scene;
        // Drawn one by one, a caster left out of the map lowers the call count. In a batch the
        // count could stay the same however many copies were dropped.
        _window.Backend.Instancing = false;
        try
        {
            // The picture with all casters in the map comes first and is the reference for the
            // culled one.
            scene.ShadowCulling = false;
            var all = _window.Shoot();
            var allCalls = _window.Backend.DrawCalls;
            scene.ShadowCulling = true;
            var culled = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", $"shadow-reach-{sunPitch}-{sunYaw}.png"));
            var culledCalls = _window.Backend.DrawCalls;

            // No tolerance here, unlike the instancing test: both pictures take the same draw
            // path, so any difference means that a caster whose shadow is visible was dropped.
            var differing = 0;
            for (var i = 0; i < all.Pixels.Length; i++)
                if (PixelAssert.Distance(all.Pixels[i], culled.Pixels[i]) > 0f) differing++;
            Assert.True(differing == 0, $"{differing} pixels differ from the picture with every caster in the map");
            Assert.True(culledCalls < allCalls, $"draw calls {culledCalls} with the casters out of reach left out, {allCalls} with them");
        }
        finally
        {
            // In a finally block, because a failed assertion would otherwise leave both switches
            // changed for the next test on this backend.
            scene.ShadowCulling = true;
            _window.Backend.Instancing = true;
        }
    }

    [WindowFact]
    public void The_directional_light_casts_a_shadow_on_the_floor()
    {
        _window.ClearScene();
        var camera = TestScene.Camera(new Vector3(0, 10, -6), new Vector3(60, 0, 0));
        TestScene.Sun(new Vector3(90, 0, 0));
        var floor = new Material { Color = Color.White };
        TestScene.Shape(PrimitiveType.Box, floor, new Vector3(0, -0.5f, 2), new Vector3(20, 1, 20));
        // The shadow covers x from -1 to 1 and z from 1 to 3. The slab does not hide it: the line
        // from the camera to (0, 0, 2) passes height 3 at z = -0.4, short of the slab's near edge
        // at z = 1.
        TestScene.Shape(PrimitiveType.Box, new Material { Color = Color.Red }, new Vector3(0, 3, 2), new Vector3(2, 0.2f, 2));

        var image = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "shadow.png"));

        // The sun shines straight down: the floor under the slab is darker than the floor beside it.
        var under = camera.WorldToScreenPoint(new Vector3(0, 0, 2));
        var beside = camera.WorldToScreenPoint(new Vector3(4, 0, 2));
        var shaded = image.GetPixel((int)under.X, (int)under.Y);
        var lit = image.GetPixel((int)beside.X, (int)beside.Y);
        Assert.True(lit.R - shaded.R > 0.3f, $"shadow {shaded} vs lit {lit}");
    }
}
