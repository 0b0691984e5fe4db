namespace Engine.Diagnostics;

/// <summary>
/// Counts the bytes the main thread allocates in each part of the frame, charged to the innermost part running (a
/// component's callback by its type, an engine system, a resumed task by its method, the frame's own phases), so a
/// frame that should allocate nothing can say where it did. Set it on <c>Runtime.AllocationMeter</c>; off, it costs
/// the frame one null test a callback.
/// </summary>
public sealed class AllocationMeter
{
    private readonly Dictionary<(string Part, Type? Type), Entry> _entries = new();
    private readonly Stack<(string Part, Type? Type)> _outer = new();
    private (string Part, Type? Type) _current = ("frame", null);
    private long _mark;

    /// <summary>Frames stepped while the meter was on.</summary>
    public int Frames { get; private set; }

    /// <summary>All the bytes counted.</summary>
    public long Total { get; private set; }

    /// <summary>What each part allocated, biggest first.</summary>
    public IReadOnlyList<AllocationLine> Lines
    {
        get
        {
            var lines = new List<AllocationLine>(_entries.Count);
            foreach (var (key, entry) in _entries)
                if (entry.Bytes > 0) lines.Add(new AllocationLine(key.Part, key.Type, entry.Bytes, entry.Times));
            lines.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
            return lines;
        }
    }

    /// <summary>Forgets what was counted (after a warm-up).</summary>
    public void Clear()
    {
        _entries.Clear();
        Frames = 0;
        Total = 0;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void BeginFrame()
    {
        Frames++;
        _outer.Clear();
        _current = ("frame", null);
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void EndFrame() => Charge();

    /// <summary>From now on, bytes go to <paramref name="part"/> of <paramref name="type"/> until the matching <see cref="Exit"/>.</summary>
    public void Enter(string part, Type? type)
    {
        Charge();
        _outer.Push(_current);
        _current = (part, type);
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Exit()
    {
        Charge();
        _current = _outer.Count > 0 ? _outer.Pop() : ("frame", null);
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Charge()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _mark;
        if (bytes <= 0) return;
        Total += bytes;
        if (!_entries.TryGetValue(_current, out var entry)) entry = new Entry();
        entry.Bytes += bytes;
        entry.Times++;
        _entries[_current] = entry;
    }

    /// <summary>The table, one line a part: bytes a frame, bytes in all, how often it allocated.</summary>
    public string Report()
    {
        var frames = Math.Max(1, Frames);
        var text = new System.Text.StringBuilder();
        text.Append(System.FormattableString.Invariant($"{Total} B over {Frames} frames ({(double)Total / frames:0.0} B/frame)"));
        foreach (var line in Lines)
            text.Append('\n').Append(System.FormattableString.Invariant(
                $"  {(double)line.Bytes / frames,8:0.0} B/frame {line.Bytes,10} B {line.Times,6}x  {line.Part} {line.Type?.FullName}"));
        return text.ToString();
    }

    private struct Entry
    {
        public long Bytes;
        public int Times;
    }
}

/// <summary>What one part of the frame allocated while an <see cref="AllocationMeter"/> counted.</summary>
public readonly record struct AllocationLine(string Part, Type? Type, long Bytes, int Times);
