/*
 * Steps iterators across frames. RoutineSystem.Resume picks the routines whose wait is over and
 * calls Advance on each, which runs the iterator until it yields something to wait for and keeps
 * that value for IsReady to test on later passes. Nested iterators sit on a stack, the innermost
 * on top. Stop only marks a routine done and clears it; the system drops it from its list on a
 * later Resume.
 */
using System.Collections;

namespace Engine.Time;

using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Scene;

/// <summary>A running routine (an IEnumerator stepped once a frame by its component).</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _pending;
    private int _yieldFrame;

    internal Routine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>Routines started and not yet finished or stopped, for checks that long play leaves none piling up.</summary>
    public static int RunningCount => Runtime.Current.Routines.RunningCount;

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        ReleasePending();
        Owner.ForgetRoutine(this);
    }

    private void ReleasePending()
    {
        if (_pending is WaitHandle w) w.Release();
        _pending = null;
    }

    /// <summary>Whether what the routine waits for is over.</summary>
    internal bool IsReady()
    {
        switch (_pending)
        {
            // A yielded null, or a value of a type not handled here, resumes on a later frame than
            // the one it was yielded in.
            case null: return Time.Frame > _yieldFrame;
            case WaitHandle w: return w.IsDue();
            case Routine r: return r.IsDone;
            case Func<bool> f: return f();
            // Faulted and cancelled tasks count as completed too, so the routine moves on either
            // way.
            case Task t: return t.IsCompleted;
            default: return Time.Frame > _yieldFrame;
        }
    }

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Advance()
    {
        if (IsDone) return;
        var runtime = Runtime.Current;
        var previous = runtime.CurrentOwner;
        runtime.CurrentOwner = Owner;
        var meter = runtime.AllocationMeter;
        meter?.Enter("routine", Owner.GetType());
        try
        {
            // The wait is over, so a pooled handle goes back before the step, which may rent it
            // again.
            ReleasePending();
            var guard = 0;
            while (_stack.Count > 0)
            {
                if (Owner.IsDestroyed) { Stop(); return; }
                var top = _stack.Peek();
                var more = top.MoveNext();
                // The step may have stopped its own routine (its owner deactivated or pooled itself).
                if (IsDone) return;
                if (!more)
                {
                    _stack.Pop();
                    continue;
                }
                var y = top.Current;
                if (y is IEnumerator nested)
                {
                    // Counts the nested iterators entered during this call, including those
                    // already finished, so the 10001st without a wait between ends the routine.
                    if (++guard > 10000) throw new InvalidOperationException("Routine nests too deeply");
                    _stack.Push(nested);
                    continue;
                }
                // A condition that already holds costs no frame: the iterator is stepped again at
                // once.
                if (y is WaitHandle { Kind: WaitKind.Until or WaitKind.While } w && w.IsDue())
                {
                    w.Release();
                    continue;
                }
                _pending = y;
                _yieldFrame = Time.Frame;
                return;
            }
            Stop();
        }
        catch (Exception e)
        {
            // An exception in a nested iterator ends the whole routine; the outer iterators are
            // not stepped again.
            Log.Exception(e, Owner);
            Stop();
        }
        finally
        {
            runtime.CurrentOwner = previous;
            meter?.Exit();
        }
    }
}

/// <summary>All running routines, resumed at the waits point of each frame.</summary>
internal sealed class RoutineSystem
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _ready = new();

    public RoutineSystem(Runtime runtime)
    {
    }

    public int Count => _running.Count;

    public int RunningCount
    {
        // Leaves out routines that are done but still listed until the next Resume.
        get
        {
            var n = 0;
            for (var i = 0; i < _running.Count; i++)
                if (!_running[i].IsDone) n++;
            return n;
        }
    }

    public void Track(Routine r) => _running.Add(r);

    /// <summary>
    /// Readiness is settled for the whole list before any routine is stepped. If A waits on routine
    /// B and B finishes in this pass, A goes on in the next one.
    /// </summary>
    public void Resume()
    {
        _ready.Clear();
        var write = 0;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            _running[write++] = r;
            if (r.IsReady()) _ready.Add(r);
        }
        // A condition tested above may have started routines, which were added past count; they
        // are kept. With 3 listed, 1 done and 1 added, index 3 moves to 2 and one slot is cut.
        for (var i = count; i < _running.Count; i++) _running[write++] = _running[i];
        _running.RemoveRange(write, _running.Count - write);
        // Advance returns at once for a routine that an earlier one in this pass has stopped.
        for (var i = 0; i < _ready.Count; i++) _ready[i].Advance();
        _ready.Clear();
    }
}
