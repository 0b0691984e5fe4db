/*
 * Keeps awaited waits in two lists, one for the end of the frame and one for the rest. Resume
 * first takes the due waits out of the chosen list, then runs their continuations, so a
 * continuation that awaits again can register without disturbing the scan.
 */
namespace Engine.Time;

using Engine.Runtime;

/// <summary>Pending awaited waits; resumed at the waits point (and end of frame) of the runtime.</summary>
internal sealed class WaitSystem
{
    private readonly Runtime _runtime;
    private readonly List<WaitHandle> _pending = new();
    private readonly List<WaitHandle> _endOfFrame = new();
    private readonly List<WaitHandle> _due = new();

    public WaitSystem(Runtime runtime) => _runtime = runtime;

    public int PendingCount => _pending.Count + _endOfFrame.Count;

    public void Register(WaitHandle handle)
    {
        if (handle.Registered) return;
        handle.Registered = true;
        (handle.Kind == WaitKind.EndOfFrame ? _endOfFrame : _pending).Add(handle);
    }

    public void Resume(bool endOfFrame)
    {
        var list = endOfFrame ? _endOfFrame : _pending;
        // Waits registered while resuming are looked at from the next pass on.
        var count = list.Count;
        _due.Clear();
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var h = list[i];
            var ownerGone = h.Owner is not null && h.Owner.IsDestroyed;
            // A destroyed owner is tested first, so its condition is not called; the handle's
            // Resume then turns the wait into a cancellation.
            if (ownerGone || h.IsDue())
            {
                // Cleared before the continuation runs, because Release refuses a handle that is
                // still registered.
                h.Registered = false;
                _due.Add(h);
            }
            else list[write++] = h;
        }
        for (var i = count; i < list.Count; i++) list[write++] = list[i];
        list.RemoveRange(write, list.Count - write);
        var meter = _runtime.AllocationMeter;
        for (var i = 0; i < _due.Count; i++)
        {
            meter?.Enter("wait", meter is null ? null : _due[i].AwaiterType);
            _due[i].Resume();
            meter?.Exit();
        }
        _due.Clear();
    }
}
