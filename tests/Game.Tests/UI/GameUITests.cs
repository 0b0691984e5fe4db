/*
 * Exercises the HUD's fades, flying particles, confetti, settings button, vignette and floating
 * elements. GameUITests drives a HUD that HudFixture starts with 150 experience and 20 cash, while
 * HudPiecesTests needs only a bare engine host. Nothing moves until a test steps frames, so each
 * check follows a Step, Run or RunUntil unless it concerns an immediate effect. The test framework
 * builds a new class instance per test, so the constructor and Dispose bracket each one and no HUD
 * state carries over.
 */
using System.Numerics;
using Engine;
using Vantrel.Idle;

namespace Game.Tests.UI;

public class GameUITests : IDisposable
{
    private readonly HudFixture _hud = new();

    public GameUITests() => _hud.Start(xp: 150, cash: 20f);

    public void Dispose() => _hud.Dispose();

    private CanvasGroup Group => _hud.UI.UI!;

    /// <summary>
    /// Counts particles the HUD still tracks, experience and money alike; zero means all have
    /// arrived or been returned.
    /// </summary>
    private int Flying => _hud.UI.particleTracker.Count;

    [Fact]
    public void Hide_at_once_wins_over_a_slower_show_that_is_still_running()
    {
        _hud.UI.Hide(0f);
        Assert.Equal(0f, Group.Alpha);

        _hud.UI.Show(0.3f);
        // Half of the 0.3 s show leaves the alpha strictly between the ends, which proves that the
        // next Hide(0) interrupts a running fade.
        _hud.Run(0.15f);
        Assert.InRange(Group.Alpha, 0.1f, 0.9f);
        _hud.UI.Hide(0f);
        // The interrupted show had 0.15 s left, so 0.5 s is long enough for a surviving one to
        // bring the alpha back up to 1.
        _hud.Run(0.5f);
        Assert.Equal(0f, Group.Alpha);

        _hud.UI.Show(0.3f);
        _hud.Run(0.35f);
        Assert.Equal(1f, Group.Alpha);
    }

    [Fact]
    public void Experience_particles_set_off_within_0_4_s_and_only_the_last_arrival_runs_the_end()
    {
        var ends = 0;
        _hud.Bar.EmitParticlesFromUI(new Vector2(300, 300), 4, () => ends++);
        // An emission of zero particles must neither fly nor call back. Its callback adds 100, so
        // a stray call could not be mistaken for the single end expected below.
        _hud.Bar.EmitParticlesFromUI(new Vector2(300, 300), 0, () => ends += 100);
        Assert.Equal(4, Flying);
        var particles = _hud.UI.particleHolder!.SceneObject.GetComponentsInChildren<WorldToUIParticle>();
        // Read before any frame runs, while the particles still sit at their starting point;
        // Moving compares against it.
        var source = ((RectTransform)particles[0].Transform).AnchoredPosition;
        int Moving() => particles.Count(p => p.SceneObject.ActiveSelf && ((RectTransform)p.Transform).AnchoredPosition != source);

        var moving = new List<int>();
        var emitted = Time.Now;
        // The samples fall 0.1 s apart, and one more particle must have left by each, giving 1, 2,
        // 3, 4. The last sample at 0.35 s puts all four departures inside the 0.4 s limit.
        foreach (var at in new[] { 0.05f, 0.15f, 0.25f, 0.35f })
        {
            // Measures from the emission time rather than adding up separate runs, so rounding to
            // whole frames does not build up between samples.
            _hud.Host.RunUntil(() => Time.Now - emitted >= at, 1f);
            moving.Add(Moving());
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, moving);
        Assert.Equal(0, ends);

        _hud.Host.RunUntil(() => Flying == 0, 3f, "the particles' arrival");
        Assert.Equal(1, ends);
        // Each of the four arrivals blinks the target, although the end callback ran just once.
        Assert.Equal(4, _hud.Bar.ParticleTarget!.Blinks);
    }

    [Fact]
    public void A_cash_counter_without_a_particle_target_still_receives_money_at_its_own_rectangle()
    {
        var bare = SceneObject.CreateUI("Bare counter", _hud.UI.Transform).AddComponent<ResourceUI>();
        ((RectTransform)bare.Transform).SizeDelta = new Vector2(200, 100);
        // Swaps the HUD's own counter for one with no ParticleTarget, so the money has only the
        // counter's rectangle to fly to.
        _hud.UI.ResourceMoney = bare;
        Assert.Null(bare.ParticleTarget);
        // The money sets off from a world position, so a camera carrying the main tag is in place
        // before the emission.
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var arrived = 0;

        _hud.UI.EmitParticleMoney(Vector3.Zero, 0f, null, () => arrived++);
        Assert.Equal(1, Flying);
        _hud.Host.RunUntil(() => arrived == 1, 2f, "the money particle");
        Assert.Equal(0, Flying);
    }

    [Fact]
    public void Releasing_the_HUD_returns_particles_in_flight_without_their_callbacks()
    {
        var calls = 0;
        _hud.Bar.EmitParticlesFromUI(new Vector2(200, 200), 3, () => calls++);
        _hud.UI.EmitParticleXp(new Vector2(200, 200), 0.5f, () => calls++, () => calls++);
        // One frame puts the particles in flight before the HUD is destroyed. The callbacks share
        // one counter, so any of them firing afterwards shows up in calls.
        _hud.Step();

        _hud.UI.Destroy();
        // Two seconds leave time for a leftover flight to finish and call back, which would make
        // calls non-zero.
        _hud.Run(2f);
        Assert.Equal((0, 0), (Flying, calls));
    }

    [Fact]
    public void A_particle_key_without_a_pool_flies_nothing_and_calls_nothing()
    {
        var calls = 0;
        // Both callbacks count into the same variable, so neither may run for the unknown key,
        // whether at the start or at the end.
        _hud.UI.EmitParticle("NoSuchParticle", _hud.Bar.rectTransform!, Vector2.Zero, 0f, () => calls++, () => calls++, null);
        _hud.Run(1f);

        Assert.Equal((0, 0), (Flying, calls));
    }

    [Fact]
    public void Confetti_plays_once_while_it_plays()
    {
        var confetti = _hud.UI.confettiFullScreen!;
        _hud.UI.PlayConfettiFullscreen();
        _hud.Step();
        // The count after the first burst is the ceiling: a second call that emitted again would
        // push the number above it.
        var count = confetti.ParticleCount;
        _hud.UI.PlayConfettiFullscreen();
        _hud.Step();

        Assert.True(confetti.IsPlaying);
        Assert.True(count > 0 && confetti.ParticleCount <= count, $"{count} then {confetti.ParticleCount}");
    }

    [Fact]
    public void The_settings_button_opens_one_settings_dialog()
    {
        var template = new SceneObject("DialogSettings");
        template.SetActive(false);
        SceneObject.CreateUI("Panel", template.Transform);
        template.AddComponent<DialogSettings>();
        var pools = new SceneObject("More pools");
        // Inactive while the pool definition is added, so the part first becomes active with its
        // list already filled.
        pools.SetActive(false);
        pools.AddComponent<Vantrel.Utils.PoolerPart>().PoolDefinitions.Add(new Vantrel.Utils.PoolDefinition { templateObject = template });
        pools.SetActive(true);

        // Two clicks with no frame between them, so the second meets a dialog that has only just
        // been asked for.
        _hud.UI.ButtonSettings!.OnClick();
        _hud.UI.ButtonSettings.OnClick();

        Assert.Single(Controller.DialogView!.ActiveDialogs, d => d is DialogSettings);
    }

    [Fact]
    public void The_vignette_takes_the_latest_colour_and_hiding_it_while_hidden_does_nothing()
    {
        var vignette = _hud.UI.Vignette!;
        Assert.False(vignette.SceneObject.ActiveSelf);
        vignette.Hide();
        Assert.False(vignette.SceneObject.ActiveSelf);

        vignette.Show(Color.Red);
        _hud.Run(0.2f);
        // Called 0.2 s after the red show without hiding first; the result must be blue at full
        // alpha, with nothing left of the red.
        vignette.Show(Color.Blue);
        _hud.Run(0.6f);
        Assert.Equal((Color.Blue, 1f), (vignette.images![0].Color, vignette.canvasGroup!.Alpha));
        Assert.True(_hud.Logs.Contains("Show vignette: 1", LogLevel.Info));

        vignette.Hide();
        _hud.Run(0.35f);
        Assert.False(vignette.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_floating_element_swings_between_half_and_one_and_a_half_amplitudes_until_it_stops()
    {
        var target = (RectTransform)SceneObject.CreateUI("Bobber").Transform;
        var floating = SceneObject.CreateUI("Floater").AddComponent<FloatingUI>();
        floating.target = target;
        var xs = new List<float>();
        // Samples 120 frames to catch both turning points. The extremes lie near 20 and 60, which
        // are half and one and a half times 40; the slack allows for frames that miss the exact
        // peak.
        for (var i = 0; i < 120; i++)
        {
            _hud.Step();
            xs.Add(target.AnchoredPosition.X);
        }
        Assert.InRange(xs.Min(), 19.9f, 21f);
        Assert.InRange(xs.Max(), 59f, 60.1f);

        floating.isFloating = false;
        // Position and phase are both recorded, since a phase that kept running while stopped
        // would make the element jump when it resumed.
        var (at, phase) = (target.AnchoredPosition, floating.time);
        _hud.Run(0.5f);
        Assert.Equal((at, phase), (target.AnchoredPosition, floating.time));
    }
}

/// <summary>
/// Covers interface parts that work without a HUD, on a bare host with a 1080 x 1920 screen.
/// </summary>
public class HudPiecesTests : IDisposable
{
    private readonly EngineHost _host = new();

    public HudPiecesTests() => _host.Input.ScreenSize = new Vector2(1080, 1920);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_authoring_only_object_is_gone_once_the_game_creates_it()
    {
        var note = new SceneObject("Note");
        note.AddComponent<DestroyOnRun>();
        _host.Step();

        Assert.True(note.IsDestroyed);
    }

    [Fact]
    public void A_switched_off_list_leaves_its_rows_where_animations_put_them()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var list = SceneObject.CreateUI("List", canvas.Transform);
        ((RectTransform)list.Transform).SizeDelta = new Vector2(400, 0);
        var group = list.AddComponent<AnimatableVerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        group.ChildControlHeight = false;
        var rows = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            var row = (RectTransform)SceneObject.CreateUI("Row" + i, list.Transform).Transform;
            row.SizeDelta = new Vector2(400, 100);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
            rows.Add(row);
        }
        _host.Step();
        _host.Step();
        // Taken after two frames. Three distinct heights prove that the layout ran; otherwise the
        // last comparison could pass with every row still at the same spot.
        var laidOut = rows.Select(r => r.AnchoredPosition.Y).ToArray();
        Assert.Equal(3, laidOut.Distinct().Count());

        group.active = false;
        // Stands in for an animation: a place the layout would not choose, so an active group
        // would overwrite it on the next frame.
        rows[1].AnchoredPosition = new Vector2(250, -30);
        _host.Step();
        Assert.Equal(new Vector2(250, -30), rows[1].AnchoredPosition);

        group.active = true;
        _host.Step();
        // Switching the group on again restores the row's laid-out height; X is not checked here.
        Assert.Equal(laidOut[1], rows[1].AnchoredPosition.Y);
    }
}
