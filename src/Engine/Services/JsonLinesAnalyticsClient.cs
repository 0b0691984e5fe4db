using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Engine.Services;

using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Time;
using Engine.UI;

/// <summary>
/// The desktop analytics stand-in: appends each event as one JSON line to a file. A line reaches the file whole or
/// not at all (a full disk cuts nothing in half), a run of failed writes is reported once, and the file is rotated
/// at a size bound, one earlier file kept.
/// </summary>
public sealed class JsonLinesAnalyticsClient : LocalAnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    public const string EarlierFileName = "analytics.1.jsonl";

    /// <summary>About ten game hours of events; the file and its one earlier copy never hold more than twice this.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly Func<string, Stream> _open;
    private bool _tailChecked;
    private bool _failing;
    private int _lost;

    /// <param name="open">Opens the file for reading and writing without truncating it (a test hands in a failing disk).</param>
    public JsonLinesAnalyticsClient(string folder, long maxBytes = DefaultMaxBytes, Func<string, Stream>? open = null)
    {
        FilePath = Path.Combine(folder, FileName);
        EarlierFilePath = Path.Combine(folder, EarlierFileName);
        MaxBytes = maxBytes;
        _open = open ?? (static path => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read));
    }

    public string FilePath { get; }

    /// <summary>Where the file goes when it reaches <see cref="MaxBytes"/>.</summary>
    public string EarlierFilePath { get; }

    public long MaxBytes { get; }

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
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            Append(bytes);
            if (_failing)
            {
                Log.Info($"Analytics events are written to {FilePath} again; {_lost} could not be written");
                _failing = false;
                _lost = 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lost++;
            if (_failing) return;
            _failing = true;
            Log.Warning($"Analytics event {eventName} could not be written to {FilePath}: {e.Message}; events are dropped until it can be written again");
        }
    }

    private void Append(byte[] bytes)
    {
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length is > 0 and var size && size + bytes.Length > MaxBytes)
        {
            File.Move(FilePath, EarlierFilePath, overwrite: true);
            _tailChecked = true;
        }
        using var stream = _open(FilePath);
        if (!_tailChecked)
        {
            DropTornTail(stream);
            _tailChecked = true;
        }
        var end = stream.Length;
        stream.Position = end;
        try
        {
            stream.Write(bytes);
            stream.Flush();
        }
        catch (IOException)
        {
            // Never leave half a line for the next event to be glued to.
            try { stream.SetLength(end); }
            catch (IOException) { _tailChecked = false; }
            throw;
        }
    }

    // An earlier run may have been killed mid-line: the file goes back to its last whole line.
    private static void DropTornTail(Stream stream)
    {
        var length = stream.Length;
        if (length == 0) return;
        var buffer = new byte[4096];
        var end = length;
        while (end > 0)
        {
            var start = Math.Max(0, end - buffer.Length);
            stream.Position = start;
            stream.ReadExactly(buffer, 0, (int)(end - start));
            var newline = Array.LastIndexOf(buffer, (byte)'\n', (int)(end - start) - 1);
            if (newline >= 0)
            {
                if (start + newline + 1 < length) stream.SetLength(start + newline + 1);
                return;
            }
            end = start;
        }
        stream.SetLength(0);
    }
}
