/*
 * Json.NET would write a plain dictionary as one property per entry; the opt-in object contract
 * exposes only the two lists instead. The serializer callbacks copy the entries into the lists
 * before writing and rebuild the entries from them after reading, pairing by index.
 */
using System.Runtime.Serialization;
using Newtonsoft.Json;

namespace Vantrel.Idle.Serialization;

/// <summary>A dictionary the serializer writes as two parallel arrays, "keys" then "values".</summary>
[JsonObject(MemberSerialization.OptIn)]
public class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    [JsonProperty(Order = 1)]
    public List<TKey> keys = new();

    [JsonProperty(Order = 2)]
    public List<TValue> values = new();

    public void OnBeforeSerialize()
    {
        // The lists still hold the last save or load; without clearing, a second save would repeat
        // those entries.
        keys.Clear();
        values.Clear();
        foreach (var (key, value) in this)
        {
            keys.Add(key);
            values.Add(value);
        }
    }

    public void OnAfterDeserialize()
    {
        Clear();
        if (keys.Count != values.Count)
            throw new InvalidOperationException(string.Format(
                "There are {0} keys and {1} values after deserialization. Ensure that both key and value types are serializable.",
                keys.Count, values.Count));
        // Add throws ArgumentException on a repeated key rather than letting the last one win.
        for (var i = 0; i < keys.Count; i++) Add(keys[i], values[i]);
    }

    [OnSerializing]
    internal void OnSerializing(StreamingContext context) => OnBeforeSerialize();

    [OnDeserialized]
    internal void OnDeserialized(StreamingContext context) => OnAfterDeserialize();
}
