using System.Globalization;

namespace Engine;

/// <summary>The key-value persistent store: case-sensitive keys, strings, ints and floats, an explicit flush.</summary>
public abstract class KeyValueStore
{
    /// <summary>The runtime's store.</summary>
    public static KeyValueStore Current => Runtime.Current.Store;

    protected readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        Values[key] = value ?? "";
        Changed = true;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed = true;
    }

    public void DeleteAll()
    {
        Values.Clear();
        Changed = true;
    }

    public IReadOnlyCollection<string> Keys => Values.Keys;

    /// <summary>Whether something changed since the last flush.</summary>
    public bool Changed { get; protected set; }

    /// <summary>Flushes to durable storage.</summary>
    public abstract void Save();
}

/// <summary>A store that lives in memory (tests).</summary>
public sealed class MemoryKeyValueStore : KeyValueStore
{
    public int SaveCount { get; private set; }

    public override void Save()
    {
        SaveCount++;
        Changed = false;
    }
}
