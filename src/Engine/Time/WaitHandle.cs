using System.Runtime.CompilerServices;

namespace Engine.Time;

using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Scene;

public enum WaitKind
{
    NextFrame,
    Frames,
    Seconds,
    RealSeconds,
    Until,
    While,
    EndOfFrame,
}

/// <summary>A frame-based wait: awaitable from tasks and yieldable from routines.</summary>
public sealed class WaitHandle : INotifyCompletion
{
    private Func<bool>? _condition;
    private CancellationToken _token;
    private Action? _continuation;
    private CancellationTokenRegistration _registration;
    private int _startFrame;
    private int _frames;
    private float _due;

    internal Component? Owner;
    internal bool Registered;

    // Spent pooled waits, ready to be handed out again.
    [ThreadStatic] private static Stack<WaitHandle>? s_pool;

    internal WaitHandle(WaitKind kind, float seconds, int frames, Func<bool>? condition, CancellationToken token)
    {
        Start(kind, seconds, frames, condition, token);
    }

    private void Start(WaitKind kind, float seconds, int frames, Func<bool>? condition, CancellationToken token)
    {
        Kind = kind;
        _condition = condition;
        _token = token;
        var r = Runtime.Current;
        _startFrame = r.Frame;
        _frames = Math.Max(1, frames);
        _due = kind == WaitKind.RealSeconds ? r.UnscaledNow + seconds : r.Now + seconds;
        IsDone = false;
        IsCancelled = token.IsCancellationRequested;
    }

    /// <summary>A wait from the pool, given back by itself once awaited or yielded past.</summary>
    internal static WaitHandle Rent(WaitKind kind, float seconds, int frames, Func<bool>? condition, CancellationToken token)
    {
        var pool = s_pool;
        if (pool is null || !pool.TryPop(out var handle)) return new WaitHandle(kind, seconds, frames, condition, token) { IsPooled = true };
        handle.Start(kind, seconds, frames, condition, token);
        return handle;
    }

    /// <summary>Gives a pooled wait back once whoever waited on it is past it.</summary>
    internal void Release()
    {
        if (!IsPooled || Registered || _continuation is not null) return;
        _condition = null;
        _token = default;
        _registration = default;
        Owner = null;
        (s_pool ??= new Stack<WaitHandle>()).Push(this);
    }

    public WaitKind Kind { get; private set; }

    /// <summary>True for a wait from <see cref="Wait.Pooled"/>: it is spent once awaited or yielded, so keep no hold of it.</summary>
    public bool IsPooled { get; private init; }

    public bool IsDone { get; private set; }
    public bool IsCancelled { get; private set; }

    // Awaiter pattern.
    public WaitHandle GetAwaiter() => this;

    public bool IsCompleted
    {
        get
        {
            if (IsCancelled || IsDone) return true;
            if ((Kind == WaitKind.Until || Kind == WaitKind.While) && IsDue())
            {
                IsDone = true;
                return true;
            }
            return false;
        }
    }

    public void OnCompleted(Action continuation)
    {
        _continuation = continuation;
        var runtime = Runtime.Current;
        Owner = runtime.CurrentOwner;
        if (_token.CanBeCanceled) _registration = _token.Register(static s => ((WaitHandle)s!).MarkCancelled(), this);
        runtime.Waits.Register(this);
    }

    public void GetResult()
    {
        if (!IsCancelled)
        {
            Release();
            return;
        }
        var token = _token;
        Release();
        throw new OperationCanceledException(token);
    }

    private void MarkCancelled() => IsCancelled = true;

    /// <summary>Whether the wait is over at this point of the frame.</summary>
    internal bool IsDue()
    {
        if (IsCancelled) return true;
        if (_token.IsCancellationRequested) { IsCancelled = true; return true; }
        var r = Runtime.Current;
        switch (Kind)
        {
            case WaitKind.NextFrame: return r.Frame > _startFrame;
            case WaitKind.Frames: return r.Frame >= _startFrame + _frames;
            case WaitKind.Seconds: return r.Now >= _due - 1e-5f && r.Frame > _startFrame;
            case WaitKind.RealSeconds: return r.UnscaledNow >= _due - 1e-5f && r.Frame > _startFrame;
            case WaitKind.EndOfFrame: return true;
            case WaitKind.Until: return EvaluateCondition(true);
            case WaitKind.While: return EvaluateCondition(false);
            default: return true;
        }
    }

    private bool EvaluateCondition(bool expected)
    {
        try
        {
            return _condition!() == expected;
        }
        catch (Exception e)
        {
            Log.Exception(e, Owner);
            IsCancelled = true;
            return true;
        }
    }

    /// <summary>The code that awaits this wait (its state machine), for the allocation meter; the owner when none.</summary>
    internal Type? AwaiterType => _continuation?.Target?.GetType() ?? Owner?.GetType();

    /// <summary>Resumes the awaiting code (cancelled when its owner has been destroyed meanwhile).</summary>
    internal void Resume()
    {
        var owner = Owner;
        if (owner is not null && owner.IsDestroyed) IsCancelled = true;
        IsDone = true;
        _registration.Dispose();
        var continuation = _continuation;
        _continuation = null;
        if (continuation is null) return;
        var runtime = Runtime.Current;
        var previous = runtime.CurrentOwner;
        runtime.CurrentOwner = owner;
        try
        {
            // A pooled wait may be given back, and handed out again, inside the continuation.
            continuation();
        }
        catch (Exception e)
        {
            Log.Exception(e, owner);
        }
        finally
        {
            runtime.CurrentOwner = previous;
        }
    }
}
