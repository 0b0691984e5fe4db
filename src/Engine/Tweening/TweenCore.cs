namespace Engine.Tweening;

using Engine.Core;
using Engine.Curves;

/// <summary>
/// The pooled body of a tween. Handles (<see cref="Tween"/>) refer to it with the <see cref="Version"/> they were made
/// for, so a handle to a tween that ended and was reused controls nothing.
/// </summary>
internal abstract class TweenCore
{
    internal TweenSystem? System;
    internal int Version;
    internal bool Active;
    internal bool Pooled;
    internal bool Started;
    internal SequenceCore? Parent;
    internal int CreatedFrame;
    internal double Elapsed;

    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease = Ease.OutQuad;
    internal Curve? EaseCurve;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal float Period = Easing.DefaultPeriod;
    internal float Amplitude = Easing.DefaultAmplitude;
    internal bool Unscaled;
    internal bool Relative;
    internal object? Target;
    internal object? Id;
    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnComplete;

    int _loop = -1;

    /// <summary>Time from placement to the end: the delay plus every round (one round when endless).</summary>
    internal float Span => Delay + Duration * (Loops < 0 ? 1 : Math.Max(1, Loops));

    /// <summary>The ease a new tween of this kind gets.</summary>
    internal virtual Ease DefaultEase => Ease.OutQuad;

    /// <summary>Reads the start values; called once, when the delay has passed.</summary>
    protected abstract void Begin();

    /// <summary>Sets the animated values for an eased progress (0 at the start, 1 at the end; eases may overshoot).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Called before applying a new round; sequences finish the previous round and rewind here.</summary>
    protected virtual void EnterLoop(int previous, int next)
    {
    }

    /// <summary>True while everything it animates still exists.</summary>
    internal virtual bool TargetsAlive => Target is not EngineObject e || !e.IsDestroyed;

    /// <summary>True when a kill by <paramref name="key"/> (target or id) concerns this tween.</summary>
    internal virtual bool Involves(object key) => ReferenceEquals(Target, key) || (Id is not null && Id.Equals(key));

    /// <summary>
    /// Puts the tween at <paramref name="time"/> seconds after its placement (its delay included), firing its start and
    /// update callbacks. Returns true when that time is at or past its end.
    /// </summary>
    internal bool GoTo(double time)
    {
        if (time < Delay - TweenSystem.TimeTolerance) return false;
        if (!Started)
        {
            Started = true;
            Begin();
            TweenSystem.Invoke(OnStart);
            if (!Active) return false;
        }

        double local = Math.Max(0.0, time - Delay);
        int loop;
        float fraction;
        bool complete = false;
        if (Duration <= 0f)
        {
            loop = 0;
            fraction = 1f;
            complete = Loops >= 0;
        }
        else if (Loops >= 0 && local >= Duration * (double)Math.Max(1, Loops) - TweenSystem.TimeTolerance)
        {
            loop = Math.Max(1, Loops) - 1;
            fraction = 1f;
            complete = true;
        }
        else
        {
            double rounds = local / Duration;
            loop = (int)Math.Floor(rounds);
            fraction = (float)(rounds - loop);
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) fraction = 1f - fraction;

        if (loop != _loop)
        {
            int previous = _loop;
            _loop = loop;
            if (previous >= 0) EnterLoop(previous, loop);
            if (!Active) return false;
        }
        Apply(Evaluate(fraction));
        if (!Active) return false;
        TweenSystem.Invoke(OnUpdate);
        return complete;
    }

    /// <summary>Puts what it animates back at the start values (it must have started).</summary>
    internal virtual void Rewind()
    {
        if (!Started) return;
        _loop = -1;
        Apply(Evaluate(0f));
    }

    /// <summary>Plays to the end at once (one round when endless) without the completion callback.</summary>
    internal bool GoToEnd()
    {
        // An endless tween ends where its first round ends.
        if (Loops < 0) Loops = 1;
        return GoTo(Span + TweenSystem.TimeTolerance * 2);
    }

    internal float Evaluate(float fraction)
        => EaseCurve is not null ? EaseCurve.Evaluate(fraction) : Easing.Evaluate(Ease, fraction, Overshoot, Period, Amplitude);

    /// <summary>Ends the tween for good: handles go dead and nothing more is applied or called.</summary>
    internal virtual void Deactivate()
    {
        if (!Active) return;
        Active = false;
        Version++;
    }

    /// <summary>Clears everything for the pool (keeps <see cref="Version"/> growing).</summary>
    internal virtual void Reset()
    {
        Active = false;
        Started = false;
        Parent = null;
        Elapsed = 0;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = DefaultEase;
        EaseCurve = null;
        Overshoot = Easing.DefaultOvershoot;
        Period = Easing.DefaultPeriod;
        Amplitude = Easing.DefaultAmplitude;
        Unscaled = false;
        Relative = false;
        Target = null;
        Id = null;
        OnStart = null;
        OnUpdate = null;
        OnComplete = null;
        _loop = -1;
    }
}
