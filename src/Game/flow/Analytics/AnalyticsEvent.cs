using System.Globalization;
using System.Text;
using Engine;

namespace Vantrel.Idle;

/// <summary>One analytics event under construction: a name and ordered text fields.</summary>
public class AnalyticsEvent
{
    private readonly string eventName;
    private readonly OrderedDictionary<string, string> dict = new(StringComparer.Ordinal);

    private AnalyticsEvent(string eventName) => this.eventName = eventName;

    public string EventName => eventName;

    public static AnalyticsEvent Create(string eventName) => new(eventName);

    /// <summary>Stores the value's text under the key (replacing an earlier value, keeping its place).</summary>
    public AnalyticsEvent Add(string key, object? value)
    {
        dict[key] = ToText(value);
        return this;
    }

    public AnalyticsEvent With(IAnalyticsWriter writer)
    {
        writer.Write(this);
        return this;
    }

    public OrderedDictionary<string, string> ToDictionary() => dict;

    public void Send() => AnalyticsClient.Current.SendCustomEvent(eventName, dict);

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append('#').Append(nameof(AnalyticsEvent)).Append("# ").Append(eventName).Append('\n');
        foreach (var (key, value) in dict) text.Append("key: ").Append(key).Append(", value: ").Append(value).Append('\n');
        return text.ToString();
    }

    // Floats follow the device's language; an absent value is sent as empty text.
    private static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.CurrentCulture),
        _ => value.ToString() ?? "",
    };
}
