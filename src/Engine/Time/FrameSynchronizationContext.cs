/*
 * Holds posted callbacks in a queue until Pump runs them one by one on the thread that calls it.
 * Each entry carries the component it was posted for, which Pump makes the runtime's current owner
 * while the callback runs. The lock guards the queue alone and is not held during a callback, so a
 * callback may post again.
 */
namespace Engine.Time;

using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Scene;

/// <summary>Runs task continuations on the main thread inside the frame.</summary>
internal sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly Runtime _runtime;
    private readonly object _gate = new();
    private readonly Queue<(SendOrPostCallback Callback, object? State, Component? Owner)> _queue = new();

    public FrameSynchronizationContext(Runtime runtime) => _runtime = runtime;

    public override void Post(SendOrPostCallback d, object? state)
    {
        // The owner is captured at posting time, as another may be current when Pump reaches the
        // entry.
        lock (_gate) _queue.Enqueue((d, state, _runtime.CurrentOwner));
    }

    /// <summary>Queues work for the frame on behalf of <paramref name="owner"/> (safe from any thread).</summary>
    public void Post(SendOrPostCallback d, object? state, Component? owner)
    {
        lock (_gate) _queue.Enqueue((d, state, owner));
    }

    /// <summary>
    /// Runs the callback at once on the calling thread, past the queue.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    public int PendingCount
    {
        get { lock (_gate) return _queue.Count; }
    }

    public void Pump()
    {
        var guard = 0;
        // Work posted by a callback runs in this same call; the bound stops an endless chain after
        // 100000 items and leaves the rest queued.
        while (guard++ < 100000)
        {
            (SendOrPostCallback Callback, object? State, Component? Owner) item;
            lock (_gate)
            {
                if (_queue.Count == 0) return;
                item = _queue.Dequeue();
            }
            var previous = _runtime.CurrentOwner;
            // When the owner has been destroyed the callback still runs, but with no current
            // owner.
            _runtime.CurrentOwner = item.Owner is { IsDestroyed: false } ? item.Owner : null;
            var meter = _runtime.AllocationMeter;
            // A resumed task is named by its state machine (the method that awaited).
            meter?.Enter("continuation", (item.State as Delegate)?.Target?.GetType() ?? item.State?.GetType() ?? item.Callback.Target?.GetType());
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                _runtime.CurrentOwner = previous;
                meter?.Exit();
            }
        }
    }
}
