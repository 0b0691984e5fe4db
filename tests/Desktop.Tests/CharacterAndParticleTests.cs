/*
 * Renders an animated character and particle bursts, then checks them by counting pixels of a
 * given colour in chosen areas. World positions are projected through the test camera to find
 * where to look, while screen-space particles are placed in window pixels directly. The particle
 * systems emit one burst of motionless particles, so the areas to check are known beforehand. Each
 * system is configured on an inactive object and starts when that object is activated.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class CharacterAndParticleTests
{
    private readonly WindowFixture _window;

    public CharacterAndParticleTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void A_walking_character_and_a_particle_burst_show_in_the_screenshot()
    {
        _window.ClearScene();
        var camera = TestScene.Camera(new Vector3(0, 1.0f, -6f), new Vector3(2, 0, 0), Color.White);
        TestScene.Sun(new Vector3(50, 30, 0));
        var animation = Path.Combine(WindowFixture.ContentRoot, "animation");
        // The folder has to be loaded before FindController can look up "Person" below.
        AnimationLibrary.LoadFolder(animation);
        var person = RigBuilder.Build(RigBuilder.Load(Path.Combine(animation, "rigs", "Humanoid.rig.json"))!);
        person.Transform.Position = new Vector3(-0.6f, 0, 0);
        // The camera looks along z, so a quarter turn about y shows the person from the side,
        // where the stride moves the legs across the picture.
        person.Transform.EulerAngles = new Vector3(0, 90, 0);
        var animator = person.AddComponent<Animator>();
        animator.Controller = AnimationLibrary.FindController("Person");
        animator.SetFloat("Speed", 1f);
        // Frozen at two points of the stride, a half cycle apart, so the window's frame times do not matter.
        animator.Speed = 0f;
        var burst = Sparks(new Vector3(0.9f, 1.1f, 0));

        animator.Play("Locomotion", 0f);
        var first = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "walking-character.png"));
        animator.Play("Locomotion", 0.5f);
        var second = _window.Shoot();

        // The box around the chest holds about 400 pixels, so roughly a quarter of them must be
        // shirt blue.
        var chest = camera.WorldToScreenPoint(new Vector3(-0.6f, 1.45f, 0));
        Assert.True(PixelAssert.Count(first, (int)chest.X - 10, (int)chest.Y - 10, (int)chest.X + 10, (int)chest.Y + 10, PixelAssert.IsBlue) > 100,
            $"no shirt at the chest {chest}: {first.GetPixel((int)chest.X, (int)chest.Y)}");

        var knee = camera.WorldToScreenPoint(new Vector3(-0.6f, 0.45f, 0));
        var changed = 0;
        // Compares 120 by 120 pixels around the knee, 14400 in all. More than 300 must differ,
        // which is about 2 percent: enough to rule out a frozen pose without asking for an exact
        // one.
        for (var y = (int)knee.Y - 60; y < (int)knee.Y + 60; y++)
            for (var x = (int)knee.X - 60; x < (int)knee.X + 60; x++)
                if (PixelAssert.Distance(first.GetPixel(x, y), second.GetPixel(x, y)) > 0.15f) changed++;
        Assert.True(changed > 300, $"the legs did not move between the two stride points ({changed} pixels changed)");

        // The particles live for 100 seconds, so the whole burst must still be there after both
        // shots.
        Assert.Equal(60, burst.ParticleCount);
        var sparks = camera.WorldToScreenPoint(new Vector3(0.9f, 1.1f, 0));
        var red = PixelAssert.Count(first, (int)sparks.X - 80, (int)sparks.Y - 80, (int)sparks.X + 80, (int)sparks.Y + 80, PixelAssert.IsRed);
        Assert.True(red > 300, $"only {red} red pixels around the burst at {sparks}");
    }

    [WindowFact]
    public void Screen_confetti_is_drawn_where_its_window_pixels_are()
    {
        _window.ClearScene();
        TestScene.Camera(new Vector3(0, 1, -6), Vector3.Zero, Color.White);
        var o = new SceneObject("Confetti");
        // Kept inactive until the settings and the burst are in place, so the system does not
        // start with half of them.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        // In screen space this is a window pixel. The box of 400 by 10 puts the centres at x 70 to
        // 470 and y 695 to 705, and bits of up to 20 pixels stay within y 681 to 719 however they
        // are turned. The band checked below therefore holds them, and rows below 500 must stay
        // white.
        o.Transform.Position = new Vector3(270, 700, 0);
        ps.Space = ParticleSpace.Screen;
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector3(400, 10, 0);
        ps.StartSpeed = Vector2.Zero;
        ps.StartSize = new Vector2(14, 20);
        ps.StartLifetime = new Vector2(100, 100);
        ps.StartColorChoices.AddRange(new[] { Color.Red, Color.Blue, Color.FromHex("#FFC107") });
        ps.StartRotation = new Vector2(0, 60);
        ps.RateOverTime = 0;
        ps.Loop = false;
        ps.Bursts.Add(new ParticleBurst { Count = 80 });
        o.SetActive(true);

        var image = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "confetti.png"));

        bool Coloured(Color c) => PixelAssert.Distance(c, Color.White) > 0.3f;
        var inBand = PixelAssert.Count(image, 60, 670, 480, 730, Coloured);
        var elsewhere = PixelAssert.Count(image, 0, 0, image.Width, 500, Coloured);
        Assert.True(inBand > 2000, $"only {inBand} confetti pixels in the band");
        Assert.Equal(0, elsewhere);
    }

    // Confetti of a canvas is drawn with it: a canvas sorted above covers it, and each bit is a soft, fading sprite.
    [WindowFact]
    public void Screen_confetti_keeps_its_canvas_place_and_shows_its_sprite_fading_out()
    {
        _window.ClearScene();
        TestScene.Camera(new Vector3(0, 1, -6), Vector3.Zero, Color.White);
        var hud = SceneObject.CreateUI("Hud");
        hud.AddComponent<Canvas>().SortingOrder = 0;
        var dialog = SceneObject.CreateUI("Dialog");
        dialog.AddComponent<Canvas>().SortingOrder = 10;
        var cover = SceneObject.CreateUI("Cover", dialog.Transform);
        var rect = (RectTransform)cover.Transform;
        // Anchors from (0, 0) to (0.5, 1) with no extra size make the cover fill the left half of
        // its canvas. The counts below stop at x 265 and start again at 275, which keeps them
        // clear of the edge at 270.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = Vector2.Zero;
        cover.AddComponent<Image>().Color = Color.FromHex("#1D3557");

        var o = SceneObject.CreateUI("Confetti", hud.Transform);
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        o.Transform.Position = new Vector3(270, 600, 0);
        ps.Space = ParticleSpace.Screen;
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector3(520, 300, 0);
        ps.StartSpeed = Vector2.Zero;
        ps.StartSize = new Vector2(40, 40);
        ps.StartLifetime = new Vector2(2, 2);
        ps.StartColor = ps.StartColorMax = Color.Red;
        // The end colour has no alpha, so a bit fades towards the white background and in time no
        // longer counts as red.
        ps.ColorOverLifeEnd = new Color(1, 1, 1, 0);
        ps.Sprite = Disc();
        ps.RateOverTime = 0;
        ps.Loop = false;
        ps.Bursts.Add(new ParticleBurst { Count = 60 });
        o.SetActive(true);

        var fresh = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "confetti-order.png"));
        var covered = PixelAssert.Count(fresh, 0, 450, 265, 750, PixelAssert.IsRed);
        var open = PixelAssert.Count(fresh, 275, 450, 540, 750, PixelAssert.IsRed);
        // a round sprite leaves the corners of its square white; a plain quad would fill them
        var corners = 0;
        // A bit is 40 pixels wide, so 19 pixels left and down is just inside the corner of its
        // square. That is about 27 pixels from the centre, while the disc reaches only about 19.
        // The x limits keep the sampled corner clear of the cover and inside the image.
        // Neighbouring bits may overlap a corner, so only a few have to be white.
        foreach (ref readonly var p in ps.Particles)
            if (p.Position.X > 300 && p.Position.X < 510 && PixelAssert.Distance(fresh.GetPixel((int)(p.Position.X - 19), (int)(p.Position.Y - 19)), Color.White) < 0.05f) corners++;
        Assert.Equal(0, covered);
        Assert.True(open > 3000, $"only {open} confetti pixels beside the dialog");
        Assert.True(corners > 5, $"{corners} confetti bits showed their sprite's rounded corners");

        // near the end of the bits' two seconds
        for (var i = 0; i < 5000 && ps.Time < 1.75f; i++) _window.Backend.Frame();
        // The loop above waits on the system's own clock because frame times vary. At 1.75 of 2
        // seconds the bits still exist but are almost clear; its frame cap prevents an endless
        // wait.
        var late = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "confetti-faded.png"));
        var faded = PixelAssert.Count(late, 275, 450, 540, 750, PixelAssert.IsRed);
        Assert.True(faded < open / 4, $"the confetti did not fade: {faded} red pixels late against {open} fresh");
    }

    // A white disc on a clear square.
    private static Sprite Disc()
    {
        var tex = new Texture(32, 32) { Repeat = false };
        var px = new Color[32 * 32];
        // The centre at 15.5 lies midway between texels 0 and 31. Texel (15, 15) is 0.7 away and
        // white; texel (0, 0) is 21.9 away and clear. Clear texels keep white as their colour, so
        // smoothing does not darken the rim.
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
                px[y * 32 + x] = new Vector2(x - 15.5f, y - 15.5f).Length() < 15f ? Color.White : new Color(1, 1, 1, 0);
        tex.SetPixels(px);
        return new Sprite(tex);
    }

    /// <summary>
    /// Makes a red ball of 60 still particles around a world point and returns the running system,
    /// so the caller can check its particle count.
    /// </summary>
    private static ParticleSystem Sparks(Vector3 at)
    {
        var o = new SceneObject("Sparks");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        o.Transform.Position = at;
        ps.Space = ParticleSpace.World;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.StartSpeed = Vector2.Zero;
        ps.StartSize = new Vector2(0.12f, 0.16f);
        ps.StartLifetime = new Vector2(100, 100);
        ps.StartColor = ps.StartColorMax = Color.Red;
        ps.RateOverTime = 0;
        ps.Loop = false;
        // A fixed seed gives the same scatter on each run, which keeps the red pixel count steady.
        ps.AutoRandomSeed = false;
        ps.Seed = 3;
        ps.Bursts.Add(new ParticleBurst { Count = 60 });
        o.SetActive(true);
        return ps;
    }
}
