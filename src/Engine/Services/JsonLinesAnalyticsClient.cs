using System.Globalization;
using Newtonsoft.Json;

namespace Engine;

/// <summary>The desktop analytics stand-in: appends each event as one JSON line to a file.</summary>
public sealed class JsonLinesAnalyticsClient : LocalAnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    public JsonLinesAnalyticsClient(string folder) => FilePath = Path.Combine(folder, FileName);

    public string FilePath { get; }

    public override void SendCustomEvent(string eventName, IReadOnlyDictionary<string, string> fields)
    {
        var line = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(line) { Formatting = Formatting.None })
        {
            json.WriteStartObject();
            json.WritePropertyName("time");
            json.WriteValue(Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WritePropertyName("event");
            json.WriteValue(eventName);
            json.WritePropertyName("fields");
            json.WriteStartObject();
            foreach (var (key, value) in fields)
            {
                json.WritePropertyName(key);
                json.WriteValue(value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics event {eventName} could not be written to {FilePath}: {e.Message}");
        }
    }
}
