using System.Diagnostics;
using System.Reflection;
using Engine.Runtime;

namespace Game.Bench;

/// <summary>
/// Times each engine system of a running frame by standing a timing stand-in for it in the runtime's own lists (same
/// order, same calls), so a probe can say which system's cost grows with the crowd; what the systems do not take of the
/// frame is the components' updates, late updates and waits.
/// </summary>
internal sealed class SystemTimes
{
    private readonly List<Timed> _timed = new();
    private long _frames;

    /// <summary>Puts a stand-in in place of every frame, fixed and post-late system the runtime has now.</summary>
    public static SystemTimes Install(Runtime runtime)
    {
        var times = new SystemTimes();
        times.Wrap<IFrameSystem>(runtime, "_frameSystems", s => new FrameTimed(s));
        times.Wrap<IFixedSystem>(runtime, "_fixedSystems", s => new FixedTimed(s));
        times.Wrap<IPostLateSystem>(runtime, "_postLateSystems", s => new PostLateTimed(s));
        return times;
    }

    private void Wrap<T>(Runtime runtime, string field, Func<T, Timed> make) where T : class
    {
        var list = (List<T>?)typeof(Runtime).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(runtime);
        if (list is null) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Timed) continue;
            var timed = make(list[i]);
            list[i] = (T)(object)timed;
            _timed.Add(timed);
        }
    }

    /// <summary>Starts counting afresh (after a warm-up).</summary>
    public void Reset()
    {
        foreach (var t in _timed) t.Ticks = 0;
        _frames = 0;
    }

    public void CountFrames(int frames) => _frames += frames;

    /// <summary>Microseconds a frame each system took, by name, largest first.</summary>
    public List<(string Name, double PerFrame)> PerFrame()
    {
        var rows = new List<(string, double)>();
        var frames = Math.Max(1, _frames);
        foreach (var t in _timed) rows.Add((t.Name, t.Ticks * 1e6 / Stopwatch.Frequency / frames));
        rows.Sort(static (a, b) => b.Item2.CompareTo(a.Item2));
        return rows;
    }

    private abstract class Timed
    {
        public long Ticks;
        public abstract string Name { get; }
    }

    private sealed class FrameTimed(IFrameSystem inner) : Timed, IFrameSystem
    {
        public override string Name => inner.GetType().Name;
        public int Order => inner.Order;

        public void Tick()
        {
            var start = Stopwatch.GetTimestamp();
            try { inner.Tick(); }
            finally { Ticks += Stopwatch.GetTimestamp() - start; }
        }
    }

    private sealed class FixedTimed(IFixedSystem inner) : Timed, IFixedSystem
    {
        public override string Name => inner.GetType().Name + " (fixed)";
        public int Order => inner.Order;

        public void FixedTick()
        {
            var start = Stopwatch.GetTimestamp();
            try { inner.FixedTick(); }
            finally { Ticks += Stopwatch.GetTimestamp() - start; }
        }
    }

    private sealed class PostLateTimed(IPostLateSystem inner) : Timed, IPostLateSystem
    {
        public override string Name => inner.GetType().Name + " (after late)";
        public int Order => inner.Order;

        public void PostLateTick()
        {
            var start = Stopwatch.GetTimestamp();
            try { inner.PostLateTick(); }
            finally { Ticks += Stopwatch.GetTimestamp() - start; }
        }
    }
}
