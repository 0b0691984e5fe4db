using System.Runtime.CompilerServices;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// A wait for the next frame, or for some seconds of the frame clock, that one request loop awaits over and over
/// without allocating, so a station's frame costs no garbage. It resumes at the engine-systems point; once its owner is destroyed the await throws
/// <see cref="OperationCanceledException"/> and the loop ends.
/// </summary>
internal sealed class RequestFrameWait : ICriticalNotifyCompletion
{
    private Component _owner;

    // Waits of services that have ended, ready for the next service.
    [ThreadStatic] private static Stack<RequestFrameWait>? s_spare;
    private Action? _continuation;
    private int _frame;
    private float _due;

    public RequestFrameWait(Component owner) => _owner = owner;

    /// <summary>A wait for one service, from those given back; give it back once the service has ended.</summary>
    public static RequestFrameWait Rent(Component owner)
    {
        if (s_spare is not { Count: > 0 } spare) return new RequestFrameWait(owner);
        var wait = spare.Pop();
        wait._owner = owner;
        return wait;
    }

    /// <summary>Gives the wait back; it must not be waiting.</summary>
    public void Return()
    {
        if (_continuation is not null) return;
        _owner = null!;
        (s_spare ??= new Stack<RequestFrameWait>()).Push(this);
    }

    /// <summary>Arms the wait for the frame after this one.</summary>
    public RequestFrameWait NextFrame() => Seconds(0f);

    /// <summary>Arms the wait for the first later frame whose clock has passed <paramref name="seconds"/> from now.</summary>
    public RequestFrameWait Seconds(float seconds)
    {
        _frame = Time.Frame;
        _due = Time.Now + seconds;
        return this;
    }

    public RequestFrameWait GetAwaiter() => this;

    public bool IsCompleted => _owner.IsDestroyed;

    public void OnCompleted(Action continuation)
    {
        _continuation = continuation;
        Runtime.Current.Service<RequestFrameWaits>().Add(this);
    }

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

    public void GetResult()
    {
        if (_owner.IsDestroyed) throw new OperationCanceledException();
    }

    internal bool IsDue => _owner.IsDestroyed || (Time.Frame > _frame && Time.Now >= _due - 1e-5f);

    internal void Resume()
    {
        var continuation = _continuation;
        _continuation = null;
        using var scope = StationAllocations.Measure();
        continuation?.Invoke();
    }
}

/// <summary>Resumes the due <see cref="RequestFrameWait"/>s once a frame, first among the engine systems.</summary>
internal sealed class RequestFrameWaits : IFrameSystem
{
    private readonly List<RequestFrameWait> _pending = new();
    private readonly List<RequestFrameWait> _due = new();

    public int Order => 0;

    public void Add(RequestFrameWait wait) => _pending.Add(wait);

    public void Tick()
    {
        _due.Clear();
        var write = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var wait = _pending[i];
            if (wait.IsDue) _due.Add(wait);
            else _pending[write++] = wait;
        }
        _pending.RemoveRange(write, _pending.Count - write);
        for (var i = 0; i < _due.Count; i++)
        {
            try
            {
                _due[i].Resume();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        _due.Clear();
    }
}

/// <summary>Where a request loop rests between runs: awaited once, resumed at once by whoever starts the next run.</summary>
internal sealed class RequestLoopRest : ICriticalNotifyCompletion
{
    private Action? _continuation;

    public RequestLoopRest GetAwaiter() => this;

    public bool IsCompleted => false;

    public void OnCompleted(Action continuation) => _continuation = continuation;

    public void UnsafeOnCompleted(Action continuation) => _continuation = continuation;

    public void GetResult()
    {
    }

    /// <summary>Goes on with the resting loop within this call.</summary>
    public void Resume()
    {
        var continuation = _continuation;
        _continuation = null;
        continuation?.Invoke();
    }
}
