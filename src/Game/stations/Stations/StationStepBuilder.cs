using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Vantrel.Idle;

/// <summary>
/// Builds a station step (<c>async ValueTask</c>) on a state machine box that is given back once its outcome is read,
/// like the runtime's pooling builder, but keeps as many spare boxes per step as were ever running at once: a step that
/// serves many guests at the same time allocates nothing once the busiest moment has been seen.
/// </summary>
public struct StationStepBuilder
{
    private StationStepBuilder<StationStepVoid> _inner;

    public static StationStepBuilder Create() => default;

    public ValueTask Task => _inner.VoidTask;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        _inner.Start(ref stateMachine);

    public void SetStateMachine(IAsyncStateMachine stateMachine) => _inner.SetStateMachine(stateMachine);

    public void SetResult() => _inner.SetResult(default);

    public void SetException(Exception exception) => _inner.SetException(exception);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        _inner.AwaitOnCompleted(ref awaiter, ref stateMachine);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        _inner.AwaitUnsafeOnCompleted(ref awaiter, ref stateMachine);
}

/// <summary>The outcome of a step without a result.</summary>
public readonly struct StationStepVoid;

/// <summary>Builds a station step with a result (<c>async ValueTask&lt;T&gt;</c>); see <see cref="StationStepBuilder"/>.</summary>
public struct StationStepBuilder<TResult>
{
    private StationStepBox<TResult>? _box;
    private TResult _result;

    public static StationStepBuilder<TResult> Create() => default;

    public ValueTask<TResult> Task => _box is { } box ? new ValueTask<TResult>(box, box.Version) : new ValueTask<TResult>(_result);

    internal ValueTask VoidTask => _box is { } box ? new ValueTask(box, box.Version) : default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        // The runtime's own start: it keeps the caller's contexts as they were whatever the step does before its first wait.
        default(AsyncValueTaskMethodBuilder).Start(ref stateMachine);

    public void SetStateMachine(IAsyncStateMachine stateMachine) => ArgumentNullException.ThrowIfNull(stateMachine);

    public void SetResult(TResult result)
    {
        if (_box is { } box) box.SetResult(result);
        else _result = result;
    }

    public void SetException(Exception exception)
    {
        // A step that fails before its first wait still ends through a box, so a cancelled one reads as cancelled.
        var box = _box ??= new StationStepFault<TResult>();
        box.SetException(exception);
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        try
        {
            awaiter.OnCompleted(BoxFor(ref stateMachine).MoveNextAction);
        }
        catch (Exception e)
        {
            ThrowAsync(e);
        }
    }

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        try
        {
            awaiter.UnsafeOnCompleted(BoxFor(ref stateMachine).MoveNextAction);
        }
        catch (Exception e)
        {
            ThrowAsync(e);
        }
    }

    private StationStepBox<TResult> BoxFor<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        var context = ExecutionContext.Capture();
        if (_box is StationStepBox<TResult, TStateMachine> held)
        {
            held.Context = context;
            return held;
        }
        var box = StationStepBox<TResult, TStateMachine>.Rent();
        // Set before the copy, so the copy inside the box knows its box.
        _box = box;
        box.StateMachine = stateMachine;
        box.Context = context;
        return box;
    }

    // An awaiter that fails to take the continuation: the runtime's builders rethrow it on the pool.
    private static void ThrowAsync(Exception e)
    {
        var captured = ExceptionDispatchInfo.Capture(e);
        ThreadPool.QueueUserWorkItem(static state => ((ExceptionDispatchInfo)state!).Throw(), captured);
    }
}

/// <summary>A step's state machine on the heap, and the source of the step's value task.</summary>
public abstract class StationStepBox<TResult> : IValueTaskSource<TResult>, IValueTaskSource
{
    private protected ManualResetValueTaskSourceCore<TResult> Core;
    private Action? _moveNext;

    internal ExecutionContext? Context;

    internal short Version => Core.Version;

    internal Action MoveNextAction => _moveNext ??= MoveNext;

    private protected abstract void MoveNext();

    private protected abstract void GiveBack();

    internal void SetResult(TResult result) => Core.SetResult(result);

    internal void SetException(Exception exception) => Core.SetException(exception);

    public ValueTaskSourceStatus GetStatus(short token) => Core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        // A step awaiting another goes on in the frame's context; posted from here, as the plain source would, but
        // without the small holder it makes for every post.
        if ((flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0
            && SynchronizationContext.Current is { } context && context.GetType() != typeof(SynchronizationContext))
        {
            _postTo = context;
            _posted = continuation;
            _postedState = state;
            Core.OnCompleted(s_post, this, token, flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);
            return;
        }
        Core.OnCompleted(continuation, state, token, flags);
    }

    private SynchronizationContext? _postTo;
    private Action<object?>? _posted;
    private object? _postedState;

    private static readonly SendOrPostCallback s_runPosted = static state =>
    {
        var box = (StationStepBox<TResult>)state!;
        // Read before the call: the continuation takes the outcome, and the box may serve another step at once.
        var continuation = box._posted;
        var continuationState = box._postedState;
        box._postTo = null;
        box._posted = null;
        box._postedState = null;
        continuation?.Invoke(continuationState);
    };

    private static readonly Action<object?> s_post = static state =>
    {
        var box = (StationStepBox<TResult>)state!;
        box._postTo!.Post(s_runPosted, box);
    };

    public TResult GetResult(short token)
    {
        try
        {
            return Core.GetResult(token);
        }
        finally
        {
            GiveBack();
        }
    }

    void IValueTaskSource.GetResult(short token)
    {
        try
        {
            Core.GetResult(token);
        }
        finally
        {
            GiveBack();
        }
    }
}

internal sealed class StationStepBox<TResult, TStateMachine> : StationStepBox<TResult> where TStateMachine : IAsyncStateMachine
{
    // Far above any crowd's steps at once; past it a finished box is left to the collector.
    private const int SpareMax = 1024;

    [ThreadStatic] private static Stack<StationStepBox<TResult, TStateMachine>>? t_spare;

    private static readonly ContextCallback s_moveNextInContext = static state =>
        ((StationStepBox<TResult, TStateMachine>)state!).StateMachine.MoveNext();

    public TStateMachine StateMachine = default!;

    public static StationStepBox<TResult, TStateMachine> Rent() =>
        t_spare is { Count: > 0 } spare ? spare.Pop() : new StationStepBox<TResult, TStateMachine>();

    private protected override void MoveNext()
    {
        var context = Context;
        if (context is null) StateMachine.MoveNext();
        else ExecutionContext.Run(context, s_moveNextInContext, this);
    }

    private protected override void GiveBack()
    {
        Core.Reset();
        StateMachine = default!;
        Context = null;
        var spare = t_spare ??= new Stack<StationStepBox<TResult, TStateMachine>>();
        if (spare.Count < SpareMax) spare.Push(this);
    }
}

/// <summary>The outcome of a step that failed before its first wait; failures are rare, so it is not kept.</summary>
internal sealed class StationStepFault<TResult> : StationStepBox<TResult>
{
    private protected override void MoveNext()
    {
    }

    private protected override void GiveBack()
    {
    }
}
