using System.Numerics;
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.UI;

/// <summary>Fly-to-counter particles on the manual clock: when they set off, when they land and how the counter blinks.</summary>
public sealed class FlyToCounterTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessSession _session = new();

    public FlyToCounterTests() => _session.Host.FrameTime = Frame;

    /// <summary>
    /// Initial speed, acceleration, top speed and delay, and the seconds until the arrival action runs for a bill and
    /// for an interface particle (whose last speed step may pass the top speed).
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Flights => new()
    {
        { 0f, 1f, 3f, 0f, 1.4142f, 1.4142f },   // the defaults: the speed grows by one a second, t²/2 reaches 1 at √2
        { 3f, 1f, 3f, 0f, 1f / 3f, 1f / 3f },   // flat out from the start
        { 0f, 1f, 3f, 0.5f, 1.9142f, 1.9142f }, // the delay comes first
        { 1f, 2f, 3f, 0f, 0.618f, 0.618f },     // t + t² reaches 1 at the golden section
        { 0f, 10f, 2f, 0f, 0.6f, 0.5667f },     // 0.2 s to top speed, then 0.4 s at 2; the interface one steps on to 2.17
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void Bills_and_interface_particles_land_when_their_ramped_speed_has_carried_them_the_whole_way(
        float initial, float acceleration, float max, float delay, float billSeconds, float uiSeconds)
    {
        var particle = SceneObject.CreateUI("Particle").AddComponent<WorldToUIParticle>();
        (particle.SpeedInitial, particle.Acceleration, particle.SpeedMax) = (initial, acceleration, max);
        var bill = new SceneObject("Bill").AddComponent<WorldParticle>();
        bill.Data = new WorldParticleDef { SpeedInitial = initial, Acceleration = acceleration, SpeedMax = max };
        float? started = null, landed = null, billLanded = null;
        var from = Time.Now;

        particle.Init(delay, Vector2.Zero, new Vector2(300, 500), () => started = Time.Now - from, () => landed = Time.Now - from, null);
        bill.Init(Vector3.Zero, new Vector3(4, 0, 0), delay, () => billLanded = Time.Now - from, null);
        _session.Host.RunUntil(() => landed is not null && billLanded is not null, 5f, "both arrivals");

        Assert.InRange(started!.Value, delay, delay + 1.5f * Frame);
        Assert.InRange(landed!.Value, uiSeconds - 1.5f * Frame, uiSeconds + 1.5f * Frame);
        Assert.InRange(billLanded!.Value, billSeconds - 1.5f * Frame, billSeconds + 1.5f * Frame);
        Assert.Equal(new Vector2(300, 500), ((RectTransform)particle.Transform).AnchoredPosition);
        Assert.Equal(new Vector3(4, 0, 0), bill.Transform.Position);
    }

    [Fact]
    public void A_bill_rises_from_its_start_and_keeps_the_last_place_of_a_target_destroyed_mid_flight()
    {
        var target = new SceneObject("Marker");
        target.Transform.Position = new Vector3(2, 0, 0);
        var bill = new SceneObject("Bill").AddComponent<WorldParticle>();
        var landed = false;
        bill.Init(Vector3.Zero, target.Transform, 0f, () => landed = true, null);

        _session.Host.Run(0.4f);
        Assert.True(bill.Transform.Position.Y > 0.1f, "the default tangents lift the bill");
        target.Transform.Position = new Vector3(3, 0, 0);
        _session.Host.Step(Frame);
        SceneObject.Destroy(target);
        _session.Host.RunUntil(() => landed, 3f, "the arrival");

        Assert.Equal(new Vector3(3, 0, 0), bill.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_arrival_blinks_the_counter_by_a_fifth_for_half_a_second_unless_blinking_is_off(bool blink)
    {
        var counter = SceneObject.CreateUI("Counter").AddComponent<ParticleTargetUI>();
        counter.enableBlink = blink;
        var particle = SceneObject.CreateUI("Particle").AddComponent<WorldToUIParticle>();
        particle.SpeedInitial = 3f;
        var landed = false;
        particle.Init(0f, Vector2.Zero, Vector2.One, null, () => landed = true, counter);
        _session.Host.RunUntil(() => landed, 2f, "the arrival");

        var peak = 1f;
        for (var t = 0f; t < 0.45f; t += Frame)
        {
            _session.Host.Step(Frame);
            peak = MathF.Max(peak, counter.Transform.LocalScale.X);
        }
        _session.Host.Run(0.1f);

        Assert.Equal(blink ? 1 : 0, counter.Blinks);
        Assert.InRange(peak, 1f, blink ? 1.2f + 1e-3f : 1f);
        if (blink) Assert.True(peak > 1.1f, $"the blink peaked at {peak}");
        Assert.Equal(Vector3.One, counter.Transform.LocalScale);
    }

    public void Dispose() => _session.Dispose();
}
