using Newtonsoft.Json;

namespace Engine;

/// <summary>
/// The desktop store: one JSON file, written atomically (temp file, flush, rename). A damaged file is kept
/// aside and the game starts from an empty store.
/// </summary>
public sealed class FileKeyValueStore : KeyValueStore
{
    public const string FileName = "store.json";

    public FileKeyValueStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>For tests: wraps the temp-file stream before it is written (a failing stream stands for a crash).</summary>
    internal Func<Stream, Stream>? WrapWriteStream { get; set; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            var values = JsonConvert.DeserializeObject<Dictionary<string, string>>(text);
            if (values is null) throw new JsonException("empty store");
            foreach (var (k, v) in values) Values[k] = v ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(FilePath, aside, true); }
            catch (IOException) { }
            Log.Error($"The saved store {FilePath} could not be read ({e.Message}); kept it as {aside} and started empty");
            Values.Clear();
        }
    }

    public override void Save()
    {
        Directory.CreateDirectory(Folder);
        var temp = FilePath + ".tmp";
        var text = JsonConvert.SerializeObject(Values, Formatting.Indented);
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var stream = WrapWriteStream?.Invoke(file) ?? file;
            using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false), 4096, leaveOpen: true))
            {
                writer.Write(text);
            }
            stream.Flush();
            // Handed to the OS, not forced to the platter: the game saves on every cash gain, and the rename below
            // already guarantees a crash leaves the old file or the new one, never a torn one.
            file.Flush(flushToDisk: false);
        }
        File.Move(temp, FilePath, overwrite: true);
        Changed = false;
    }
}
