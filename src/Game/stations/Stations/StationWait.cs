using System.Runtime.CompilerServices;
using System.Threading;
using Engine;

namespace Vantrel.Idle;

/// <summary>The engine's pooled waits for the stations' services, each resumption counted by <see cref="StationAllocations"/>.</summary>
internal static class StationWait
{
    public static Awaitable Seconds(float seconds) => new(Wait.Pooled.Seconds(seconds));

    /// <summary>Pass a cached delegate, or the capture allocates on every call anyway.</summary>
    public static Awaitable Until(Func<bool> condition, CancellationToken token = default) => new(Wait.Pooled.Until(condition, token));

    internal readonly struct Awaitable(Engine.Time.WaitHandle wait) : ICriticalNotifyCompletion
    {
        public Awaitable GetAwaiter() => this;

        public bool IsCompleted => wait.IsCompleted;

        public void OnCompleted(Action continuation) => wait.OnCompleted(Metered.Wrap(continuation));

        public void UnsafeOnCompleted(Action continuation) => wait.OnCompleted(Metered.Wrap(continuation));

        public void GetResult() => wait.GetResult();
    }

    /// <summary>A continuation run inside a measured scope; wrappers are reused, so waiting costs nothing.</summary>
    internal sealed class Metered
    {
        [ThreadStatic] private static Stack<Metered>? s_spare;

        private Action? _inner;
        private readonly Action _run;

        private Metered() => _run = Run;

        public static Action Wrap(Action continuation)
        {
            var metered = s_spare is { Count: > 0 } spare ? spare.Pop() : new Metered();
            metered._inner = continuation;
            return metered._run;
        }

        private void Run()
        {
            var inner = _inner;
            _inner = null;
            (s_spare ??= new Stack<Metered>()).Push(this);
            using var scope = StationAllocations.Measure();
            inner?.Invoke();
        }
    }
}
