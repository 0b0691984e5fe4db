namespace Engine.Tweening;

using Engine.Curves;
using Engine.Diagnostics;

/// <summary>
/// A handle to a running tween, made by <see cref="Tweens"/>. Setters return the handle for chaining and do nothing
/// once the tween has ended (its body is reused by later tweens; the handle never controls those).
/// Set a tween up before adding it to a <see cref="Sequence"/>.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    /// <summary>A handle to nothing.</summary>
    public static Tween None => default;

    internal TweenCore? Live => Core is { } c && c.Version == Version && c.Active ? c : null;

    // Timing is fixed once the tween has started or a sequence has placed it.
    TweenCore? Settable
    {
        get
        {
            if (Live is not { } c) return null;
            if (!c.Started && c.Parent is null) return c;
            Log.Warning("A tween's delay and loops are set before it starts and before it goes into a sequence");
            return null;
        }
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>True while the tween runs, its delay included (tweens have no pause, so this matches <see cref="IsActive"/>).</summary>
    public bool IsPlaying => Live is not null;

    /// <summary>True once the delay has passed and the tween has read its start values.</summary>
    public bool HasStarted => Live is { Started: true };

    /// <summary>Seconds of one round, without the delay.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds before the tween starts (only before it has started).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Settable is { } c) c.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>One of the standard easing curves, with optional shape parameters for Back and Elastic.</summary>
    public Tween SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot, float period = Easing.DefaultPeriod, float amplitude = Easing.DefaultAmplitude)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.EaseCurve = null;
            c.Overshoot = overshoot;
            c.Period = period;
            c.Amplitude = amplitude;
        }
        return this;
    }

    /// <summary>An authored curve mapping progress 0..1 to eased progress.</summary>
    public Tween SetEase(Curve curve)
    {
        if (Live is { } c) c.EaseCurve = curve;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (−1 endless); yoyo rounds play backwards every other time.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Settable is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>A key for <see cref="Tweens.Kill(object, bool)"/>.</summary>
    public Tween SetId(object? id)
    {
        if (Live is { } c) c.Id = id;
        return this;
    }

    /// <summary>The object the tween animates: kills by target find it, and it dies with a destroyed engine object.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value (read when the tween starts).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { Started: false } c) c.Relative = relative;
        return this;
    }

    /// <summary>Called once, when the delay has passed and the tween starts.</summary>
    public Tween OnStart(Action? action)
    {
        if (Live is { } c) c.OnStart = action;
        return this;
    }

    /// <summary>Called after every step that applied values.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Live is { } c) c.OnUpdate = action;
        return this;
    }

    /// <summary>Called when the tween reaches its end (never when it is killed without completing).</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live is { } c) c.OnComplete = action;
        return this;
    }

    /// <summary>
    /// Stops the tween where it stands and runs no completion; with <paramref name="complete"/> it first jumps to its
    /// end and runs its completion.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) TweenSystem.Kill(c, complete);
    }

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Core, Version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
