namespace Engine.Tweening;

using Engine.Diagnostics;

/// <summary>
/// A handle to a timeline of tweens and callbacks (made by <see cref="Tweens.Sequence"/>). Build it in the frame it is
/// made; it starts with the next tween step. Its ease defaults to linear, so positions are seconds.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    readonly Tween _handle;

    internal Sequence(SequenceCore core) => _handle = new Tween(core);

    SequenceCore? Building
    {
        get
        {
            if (_handle.Live is not SequenceCore s) return null;
            if (!s.Started && s.Parent is null) return s;
            Log.Warning("A sequence can only be built before it starts and before it is placed in another sequence");
            return null;
        }
    }

    /// <summary>The sequence as a plain tween handle (to nest it in another sequence or keep it in a field).</summary>
    public static implicit operator Tween(Sequence sequence) => sequence._handle;

    /// <summary>True until the sequence completes or is killed.</summary>
    public bool IsActive => _handle.IsActive;

    /// <summary>True while the sequence runs, its delay included.</summary>
    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>Seconds of one round of the timeline, without the delay.</summary>
    public float Duration => _handle.Duration;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (Building is { } s && Adoptable(s, tween, out var core)) s.AddTween(s.Duration, core);
        return this;
    }

    /// <summary>Adds a tween at the same time as the last one added.</summary>
    public Sequence Join(Tween tween)
    {
        if (Building is { } s && Adoptable(s, tween, out var core)) s.AddTween(s.LastPlaced, core);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (Building is { } s && Adoptable(s, tween, out var core)) s.AddTween(time, core);
        return this;
    }

    /// <summary>Lengthens the timeline by a pause.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Building?.AddInterval(seconds);
        return this;
    }

    /// <summary>Adds a callback after everything so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Building is { } s && callback is not null) s.AddCallback(s.Duration, callback);
        return this;
    }

    /// <summary>Adds a callback at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        if (Building is { } s && callback is not null) s.AddCallback(time, callback);
        return this;
    }

    /// <inheritdoc cref="Tween.SetDelay"/>
    public Sequence SetDelay(float seconds) => Wrap(_handle.SetDelay(seconds));

    /// <inheritdoc cref="Tween.SetLoops"/>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) => Wrap(_handle.SetLoops(loops, type));

    /// <summary>Eases the whole timeline (linear by default).</summary>
    public Sequence SetEase(Ease ease) => Wrap(_handle.SetEase(ease));

    /// <inheritdoc cref="Tween.SetId"/>
    public Sequence SetId(object? id) => Wrap(_handle.SetId(id));

    /// <inheritdoc cref="Tween.SetTarget"/>
    public Sequence SetTarget(object? target) => Wrap(_handle.SetTarget(target));

    /// <inheritdoc cref="Tween.SetUnscaled"/>
    public Sequence SetUnscaled(bool unscaled = true) => Wrap(_handle.SetUnscaled(unscaled));

    /// <inheritdoc cref="Tween.OnStart"/>
    public Sequence OnStart(Action? action) => Wrap(_handle.OnStart(action));

    /// <inheritdoc cref="Tween.OnUpdate"/>
    public Sequence OnUpdate(Action? action) => Wrap(_handle.OnUpdate(action));

    /// <summary>Called when the whole timeline has played (never when the sequence is killed without completing).</summary>
    public Sequence OnComplete(Action? action) => Wrap(_handle.OnComplete(action));

    /// <summary>Stops the sequence and everything in it where it stands; with <paramref name="complete"/> plays it to its end first.</summary>
    public void Kill(bool complete = false) => _handle.Kill(complete);

    Sequence Wrap(Tween _) => this;

    static bool Adoptable(SequenceCore sequence, Tween tween, out TweenCore core)
    {
        core = null!;
        if (tween.Live is not { } c) return false;
        bool enclosing = false;
        for (TweenCore? p = sequence; p is not null; p = p.Parent) enclosing |= ReferenceEquals(p, c);
        if (c.Parent is not null || c.Started || enclosing)
        {
            Log.Warning("A tween that has started or already belongs to a sequence cannot be added to another sequence");
            return false;
        }
        if (c.Loops < 0)
        {
            Log.Warning("An endless tween cannot be placed in a sequence; it plays one round there");
            c.Loops = 1;
        }
        core = c;
        return true;
    }

    public bool Equals(Sequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
