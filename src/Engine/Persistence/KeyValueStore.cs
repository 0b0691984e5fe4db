using System.Globalization;

namespace Engine.Persistence;

using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The key-value persistent store: case-sensitive keys, strings, ints and floats, an explicit flush. A flush asked
/// for inside a frame is written once at the end of that frame, and only when something changed.
/// </summary>
public abstract class KeyValueStore
{
    /// <summary>The runtime's store.</summary>
    public static KeyValueStore Current => Runtime.Current.Store;

    /// <summary>One stored value: its characters in a buffer reused across writes, and its text once asked for.</summary>
    protected sealed class StoredValue
    {
        internal char[] Chars = Array.Empty<char>();
        internal int Length;
        internal string? Text;

        public ReadOnlySpan<char> Span => Chars.AsSpan(0, Length);

        internal string GetText() => Text ??= new string(Chars, 0, Length);

        internal void Set(ReadOnlySpan<char> value, string? text)
        {
            if (Chars.Length < value.Length) Chars = new char[Math.Max(value.Length, Chars.Length * 2)];
            value.CopyTo(Chars);
            Length = value.Length;
            Text = text;
        }
    }

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private bool _flushRequested;
    private bool _unsynced;

    /// <summary>The stored values, for the store's own writer.</summary>
    protected Dictionary<string, StoredValue> Entries => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v.GetText() : defaultValue;

    public void SetString(string key, string value)
    {
        value ??= "";
        Set(key, value.AsSpan(), value);
    }

    /// <summary>Stores text held in a caller's buffer without making a string of it; an equal value changes nothing.</summary>
    public void SetText(string key, ReadOnlySpan<char> value) => Set(key, value, null);

    private void Set(string key, ReadOnlySpan<char> value, string? text)
    {
        if (_values.TryGetValue(key, out var stored))
        {
            if (stored.Span.SequenceEqual(value)) return;
        }
        else
        {
            stored = new StoredValue();
            _values[key] = stored;
        }
        stored.Set(value, text);
        Changed = true;
    }

    /// <summary>Puts a value read from durable storage (not a change).</summary>
    protected void Restore(string key, string value) => (_values.TryGetValue(key, out var v) ? v : _values[key] = new StoredValue()).Set(value.AsSpan(), value);

    protected void ClearValues() => _values.Clear();

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v.Span, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v.Span, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Changed = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Changed = true;
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Whether something changed since the last write.</summary>
    public bool Changed { get; protected set; }

    /// <summary>
    /// Flushes to storage: at once outside a frame, else once at the end of the frame however often it is asked.
    /// Nothing is written when nothing changed.
    /// </summary>
    public void Save()
    {
        if (Runtime.HasCurrent && Runtime.Current.IsRunningFrame && ReferenceEquals(Runtime.Current.Store, this))
        {
            _flushRequested = true;
            return;
        }
        Flush(durable: false);
    }

    /// <summary>Writes what changed and forces it, and any earlier write, to the disk (quit, focus loss, world switch).</summary>
    public void SaveDurably() => Flush(durable: true);

    /// <summary>The end of a frame: writes once when a flush was asked for during it.</summary>
    public void EndOfFrame()
    {
        if (!_flushRequested) return;
        Flush(durable: false);
    }

    private void Flush(bool durable)
    {
        _flushRequested = false;
        if (Changed)
        {
            if (!Write(durable)) return;
            Changed = false;
            _unsynced = !durable;
        }
        else if (durable && _unsynced && SyncToDisk())
        {
            _unsynced = false;
        }
    }

    /// <summary>Writes every value; false when it could not (the store says why, once).</summary>
    protected abstract bool Write(bool durable);

    /// <summary>Forces earlier writes to the disk.</summary>
    protected virtual bool SyncToDisk() => true;
}

/// <summary>A store that lives in memory (tests).</summary>
public sealed class MemoryKeyValueStore : KeyValueStore
{
    /// <summary>How many writes were made.</summary>
    public int SaveCount { get; private set; }

    /// <summary>How many of them, or later syncs, were forced to the disk.</summary>
    public int DurableCount { get; private set; }

    protected override bool Write(bool durable)
    {
        SaveCount++;
        if (durable) DurableCount++;
        return true;
    }

    protected override bool SyncToDisk()
    {
        DurableCount++;
        return true;
    }
}
