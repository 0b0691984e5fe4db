/*
 * Appends each event to an in-memory list in the order of the calls, for reading back through
 * Events and looking up fields by name; readiness comes from the base class and does not hold back
 * recording.
 */
namespace Engine.Services;

using Engine.Input;

/// <summary>The test analytics stand-in: keeps every event in memory.</summary>
public sealed class RecordingAnalyticsClient : LocalAnalyticsClient
{
    public readonly record struct Sent(string Name, IReadOnlyList<KeyValuePair<string, string>> Fields)
    {
        public string? this[string key]
        {
            get
            {
                foreach (var f in Fields)
                    if (f.Key == key) return f.Value;
                return null;
            }
        }
    }

    private readonly List<Sent> _events = new();

    public IReadOnlyList<Sent> Events => _events;

    /// <summary>
    /// Copies the fields, so later changes to the caller's dictionary do not alter the record.
    /// </summary>
    public override void SendCustomEvent(string eventName, IReadOnlyDictionary<string, string> fields) =>
        _events.Add(new Sent(eventName, new List<KeyValuePair<string, string>>(fields)));
}
