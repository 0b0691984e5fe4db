using System.Numerics;

namespace Engine.Particles;

using Engine.Core;
using Engine.Maths;
using Engine.Runtime;
using Engine.Scene;
using Engine.Time;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Emits and simulates particles (rate and bursts over a duration, optionally looping); the backend draws
/// <see cref="Particles"/> as camera-facing quads, or on the screen layer for <see cref="ParticleSpace.Screen"/>.
/// Seeded, so a run with the same seed gives the same particles.
/// </summary>
public class ParticleSystem : Component
{
    public const float Gravity = 9.81f;

    public float Duration = 5f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    /// <summary>Seconds, drawn between x and y.</summary>
    public Vector2 StartLifetime = new(5, 5);
    public Vector2 StartSpeed = new(5, 5);
    public Vector2 StartSize = new(1, 1);
    /// <summary>Each particle's colour lies between the two.</summary>
    public Color StartColor = Color.White;
    public Color StartColorMax = Color.White;
    /// <summary>When not empty, each particle takes one of these instead (confetti of distinct colours).</summary>
    public List<Color> StartColorChoices = new();
    /// <summary>Degrees, drawn between x and y; and degrees per second.</summary>
    public Vector2 StartRotation;
    public Vector2 AngularVelocity;
    /// <summary>Times 9.81 downward (world units, or pixels per second squared on the screen).</summary>
    public float GravityModifier;
    public bool EmissionEnabled = true;
    public float RateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();
    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float ShapeAngle = 25f;
    public Vector3 ShapeBoxSize = Vector3.One;
    public ParticleSpace Space = ParticleSpace.Local;
    public int MaxParticles = 1000;
    /// <summary>Size multiplier at birth (x) and at death (y), linear in between.</summary>
    public Vector2 SizeOverLife = new(1, 1);
    /// <summary>Colour multipliers at birth and at death, linear in between.</summary>
    public Color ColorOverLifeStart = Color.White;
    public Color ColorOverLifeEnd = Color.White;

    // The picture each particle shows, by its sprite name, tinted by the particle's colour.
    [Field] private string sprite = "";
    private Sprite? _sprite;
    private bool _spriteResolved;

    /// <summary>The picture each particle shows, tinted by its colour; none: the backend's own round or square look.</summary>
    public Sprite? Sprite
    {
        get
        {
            if (!_spriteResolved)
            {
                _spriteResolved = true;
                if (!string.IsNullOrEmpty(sprite)) _sprite ??= SpriteLibrary.Current.Find(sprite);
            }
            return _sprite;
        }
        set
        {
            _sprite = value;
            _spriteResolved = true;
        }
    }
    /// <summary>Fixed seed when <see cref="AutoRandomSeed"/> is off.</summary>
    public int Seed;
    /// <summary>Draw a new seed from <see cref="Rng"/> at each play.</summary>
    public bool AutoRandomSeed = true;
    /// <summary>Run on real time (screen effects while the game is paused).</summary>
    public bool UnscaledTime;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _emitting;
    private bool[] _burstFired = Array.Empty<bool>();
    private System.Random _random = new(0);
    // Auto-seeded plays draw from a generator reseeded in place, so starting a system again allocates nothing.
    private ulong _mix;
    private bool _useMix;
    private readonly List<ParticleSystem> _children = new();

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public int ParticleCount => _count;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    protected internal override void OnEnable()
    {
        Runtime.Current.Service<ParticleSystems>().Add(this);
        if (PlayOnAwake) Play(false);
    }

    protected internal override void OnDisable() => Runtime.Current.Service<ParticleSystems>().Remove(this);

    /// <summary>Makes room for this many particles (at most <see cref="MaxParticles"/>) now, so a first play in a busy frame allocates nothing.</summary>
    public void Reserve(int particles)
    {
        var n = Math.Min(MaxParticles, particles);
        if (_particles.Length < n) Array.Resize(ref _particles, n);
    }

    /// <summary>Starts emitting from the start of the duration (a system already emitting goes on).</summary>
    public void Play(bool withChildren = true)
    {
        if (!_emitting)
        {
            if (AutoRandomSeed)
            {
                _mix = (ulong)Rng.Range(0, int.MaxValue) * 0x9E3779B97F4A7C15UL + 1UL;
                _useMix = true;
            }
            else
            {
                _random = new System.Random(Seed);
                _useMix = false;
            }
            _time = 0f;
            _emitCarry = 0f;
            ResetBursts();
            _emitting = true;
        }
        if (withChildren) ForChildren(static c => c.Play(false));
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
        if (withChildren)
        {
            if (behavior == ParticleStopBehavior.StopEmittingAndClear) ForChildren(static c => c.Stop(false, ParticleStopBehavior.StopEmittingAndClear));
            else ForChildren(static c => c.Stop(false));
        }
    }

    /// <summary>Removes the live particles.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static c => c.Clear(false));
    }

    /// <summary>Emits a number of particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) EmitOne();
    }

    /// <summary>A particle's position in the world (screen pixels for a screen-space system).</summary>
    public Vector3 WorldPosition(in Particle p) => Space == ParticleSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    private void ForChildren(Action<ParticleSystem> action)
    {
        _children.Clear();
        SceneObject.GetComponentsInChildren(_children, true);
        foreach (var c in _children)
            if (c != this) action(c);
        _children.Clear();
    }

    private void ResetBursts()
    {
        if (_burstFired.Length < Bursts.Count) _burstFired = new bool[Bursts.Count];
        Array.Clear(_burstFired);
    }

    internal void Tick()
    {
        var dt = UnscaledTime ? Engine.Time.Time.UnscaledDelta : Engine.Time.Time.Delta;
        Simulate(dt);
        if (_emitting) EmitOver(dt);
    }

    private void Simulate(float dt)
    {
        var g = new Vector3(0, -Gravity * GravityModifier, 0);
        if (Space == ParticleSpace.Local && g != Vector3.Zero) g = Transform.InverseTransformDirection(g);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            Shade(ref p);
            i++;
        }
    }

    private void Shade(ref Particle p)
    {
        var t = p.NormalizedAge;
        p.Size = p.StartSize * (SizeOverLife.X + (SizeOverLife.Y - SizeOverLife.X) * t);
        p.Color = p.StartColor * Color.LerpUnclamped(ColorOverLifeStart, ColorOverLifeEnd, t);
    }

    private void EmitOver(float dt)
    {
        var from = _time;
        _time += dt;
        if (EmissionEnabled)
        {
            FireBursts();
            _emitCarry += RateOverTime * dt;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
        }
        if (_time < Duration) return;
        if (!Loop)
        {
            _time = Duration;
            _emitting = false;
            return;
        }
        // Next cycle: bursts come round again; one early in the cycle may already be due.
        _time -= Duration > 0 ? Duration : _time;
        ResetBursts();
        if (EmissionEnabled && from < Duration) FireBursts();
    }

    private void FireBursts()
    {
        // Bursts added while playing join the current cycle.
        if (_burstFired.Length < Bursts.Count) Array.Resize(ref _burstFired, Bursts.Count);
        for (var b = 0; b < Bursts.Count; b++)
        {
            if (_burstFired[b] || Bursts[b].Time > _time) continue;
            _burstFired[b] = true;
            Emit(Bursts[b].Count);
        }
    }

    private float Range(Vector2 r) => r.X + (r.Y - r.X) * (float)NextDouble();

    private void EmitOne()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
        SampleShape(out var position, out var direction);
        var speed = Range(StartSpeed);
        if (Space != ParticleSpace.Local)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
            if (Space == ParticleSpace.Screen) { position.Z = 0; direction.Z = 0; }
        }
        var c = (float)NextDouble();
        var color = StartColorChoices.Count > 0
            ? StartColorChoices[Math.Min(StartColorChoices.Count - 1, (int)(c * StartColorChoices.Count))]
            : Color.LerpUnclamped(StartColor, StartColorMax, c);
        ref var p = ref _particles[_count++];
        p = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            Lifetime = MathF.Max(1e-3f, Range(StartLifetime)),
            StartSize = Range(StartSize),
            StartColor = color,
            Rotation = Range(StartRotation),
            AngularVelocity = Range(AngularVelocity),
        };
        Shade(ref p);
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                direction = RandomDirection();
                position = direction * ShapeRadius * MathF.Cbrt((float)NextDouble());
                return;
            }
            case ParticleShape.Cone:
            {
                var angle = (float)NextDouble() * MathF.Tau;
                var r = MathF.Sqrt((float)NextDouble());
                var disc = new Vector3(MathF.Cos(angle) * r, 0, MathF.Sin(angle) * r);
                position = disc * ShapeRadius;
                var spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathF.PI / 180f);
                direction = Vector3.Normalize(new Vector3(0, 1, 0) + disc * spread);
                return;
            }
            case ParticleShape.Box:
            {
                var u = new Vector3((float)NextDouble() - 0.5f, (float)NextDouble() - 0.5f, (float)NextDouble() - 0.5f);
                position = u * ShapeBoxSize;
                direction = Vector3.UnitY;
                return;
            }
            default:
                position = Vector3.Zero;
                direction = RandomDirection();
                return;
        }
    }

    private double NextDouble()
    {
        if (!_useMix) return _random.NextDouble();
        // splitmix64: 53 random bits of the next state as a fraction in [0, 1)
        var z = _mix += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    private Vector3 RandomDirection()
    {
        var z = (float)NextDouble() * 2f - 1f;
        var a = (float)NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
