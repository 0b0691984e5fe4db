namespace Engine.Tweening;

using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Time;

/// <summary>
/// Runs every tween once a frame at the engine-systems point. Tween bodies are pooled; a running tween allocates
/// nothing per frame. Reach it through <see cref="Tweens"/>.
/// </summary>
public sealed class TweenSystem : IFrameSystem, IDisposable
{
    /// <summary>Slack when comparing elapsed time with an end, so sums of frame times land on exact ends.</summary>
    internal const double TimeTolerance = 1e-6;

    readonly List<TweenCore> _running = new();
    readonly Dictionary<Type, Stack<TweenCore>> _pools = new();
    int _busy;

    /// <inheritdoc />
    public int Order => SystemOrder.Tweens;

    /// <summary>Tweens and sequences running at the top level (nested ones are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _running)
                if (t.Active && t.Parent is null) n++;
            return n;
        }
    }

    /// <inheritdoc />
    public void Tick()
    {
        int frame = Time.Frame;
        float scaled = Time.Delta, unscaled = Time.UnscaledDelta;
        _busy++;
        try
        {
            // Tweens made while ticking start counting next frame.
            int count = _running.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = _running[i];
                if (!tween.Active || tween.Parent is not null) continue;
                if (!tween.TargetsAlive)
                {
                    tween.Deactivate();
                    continue;
                }
                // A tween made this frame (before the tweens ran) starts from zero; later frames add their delta.
                if (tween.CreatedFrame != frame) tween.Elapsed += tween.Unscaled ? unscaled : scaled;
                Step(tween);
            }
        }
        finally
        {
            Leave();
        }
    }

    static void Step(TweenCore tween)
    {
        bool done;
        try
        {
            done = tween.GoTo(tween.Elapsed);
        }
        catch (Exception e)
        {
            // A broken setter or target must not stop every other tween.
            Log.Exception(e, tween.Target);
            tween.Deactivate();
            return;
        }
        if (done && tween.Active) Finish(tween);
    }

    static void Finish(TweenCore tween)
    {
        var onComplete = tween.OnComplete;
        tween.Deactivate();
        Invoke(onComplete);
    }

    // The running list is only compacted once no tick or kill is walking it.
    void Leave()
    {
        if (--_busy == 0) Compact();
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var tween = _running[read];
            if (tween.Parent is not null || tween.Pooled) continue;
            if (tween.Active) _running[write++] = tween;
            else Recycle(tween);
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    /// <summary>Runs a callback; an exception is logged and does not stop the tweens.</summary>
    internal static void Invoke(Action? action)
    {
        if (action is null) return;
        var meter = Engine.Runtime.Runtime.Current.AllocationMeter;
        meter?.Enter("tween callback", action.Target?.GetType() ?? action.Method.DeclaringType);
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            meter?.Exit();
        }
    }

    /// <summary>A fresh tween body of type T, running from this frame.</summary>
    internal T Create<T>(float duration) where T : TweenCore, new()
    {
        T tween;
        if (_pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0) tween = (T)pool.Pop();
        else tween = new T();
        tween.Reset();
        tween.Pooled = false;
        tween.System = this;
        tween.Active = true;
        tween.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        tween.CreatedFrame = Time.Frame;
        _running.Add(tween);
        return tween;
    }

    internal void Recycle(TweenCore tween)
    {
        // A sequence recycles its steps itself, and a step may still sit in the running list: pool each body once.
        if (tween.Pooled) return;
        tween.Pooled = true;
        tween.Deactivate();
        tween.Reset();
        var type = tween.GetType();
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<TweenCore>();
        pool.Push(tween);
    }

    /// <summary>Ends a tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    internal static void Kill(TweenCore tween, bool complete)
    {
        if (!tween.Active) return;
        if (!complete)
        {
            tween.Deactivate();
            return;
        }
        bool reached;
        try
        {
            reached = tween.GoToEnd();
        }
        catch (Exception e)
        {
            Log.Exception(e, tween.Target);
            tween.Deactivate();
            return;
        }
        if (!tween.Active) return;
        if (tween.Parent is not null)
        {
            // A nested tween stays in its sequence, finished; it runs no more.
            var onComplete = tween.OnComplete;
            tween.Deactivate();
            if (reached) Invoke(onComplete);
            return;
        }
        Finish(tween);
    }

    /// <summary>Kills every top-level tween or sequence that concerns <paramref name="key"/> (as target or id).</summary>
    internal int Kill(object key, bool complete)
    {
        _busy++;
        int killed = 0;
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var tween = _running[i];
            if (!tween.Active || tween.Parent is not null || !tween.Involves(key)) continue;
            Kill(tween, complete);
            killed++;
        }
        Leave();
        return killed;
    }

    internal int KillAll(bool complete)
    {
        _busy++;
        int killed = 0;
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var tween = _running[i];
            if (!tween.Active || tween.Parent is not null) continue;
            Kill(tween, complete);
            killed++;
        }
        Leave();
        return killed;
    }

    internal bool IsTweening(object key)
    {
        foreach (var tween in _running)
            if (tween.Active && tween.Parent is null && tween.Involves(key)) return true;
        return false;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var tween in _running) tween.Deactivate();
        _running.Clear();
        _pools.Clear();
    }
}
