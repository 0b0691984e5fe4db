using Engine;
using Newtonsoft.Json;

namespace Vantrel.Idle;

/// <summary>Reads, writes and deletes the two saved records in the key-value store.</summary>
public class ControllerSaveGame : Component
{
    public const string GLOBAL_SAVE_NAME = "save_game_global";
    public const string WORLD_SAVE_NAME = "save_game_world_{0}";
    public const string BACKUP_SUFFIX = ".bak";

    private readonly JsonSerializerSettings _settings = Json.Settings;

    // Keys whose stored text this run has read or written; any other stored text is copied aside before an overwrite.
    private readonly HashSet<string> _knownKeys = new(StringComparer.Ordinal);

    private static KeyValueStore Store => KeyValueStore.Current;

    public static string WorldKey(string? worldId) => WORLD_SAVE_NAME.Replace("{0}", worldId ?? "");

    public void SaveGlobal(SaveDataGlobal data) => Write(GLOBAL_SAVE_NAME, data);

    public void SaveWorld(SaveDataWorld data) => Write(WorldKey(data.Id), data);

    public SaveDataGlobal LoadGlobal() =>
        Read<SaveDataGlobal>(GLOBAL_SAVE_NAME, static r => r.Validate()) ?? SaveDataGlobal.CreateDefault();

    public SaveDataWorld LoadWorld(string worldId) =>
        Read<SaveDataWorld>(WorldKey(worldId), static r => r.Validate()) ?? SaveDataWorld.CreateDefault(worldId);

    public void DeleteGlobal() => Delete(GLOBAL_SAVE_NAME);

    public void DeleteWorld(string id) => Delete(WorldKey(id));

    /// <summary>The JSON text of a record exactly as it is stored.</summary>
    public string ToJson(object record) => JsonConvert.SerializeObject(record, _settings);

    private void Write(string key, object record)
    {
        var text = ToJson(record);
        var store = Store;
        KeepAsideUnknownText(store, key);
        store.SetString(key, text);
        _knownKeys.Add(key);
        store.Save();
    }

    private T? Read<T>(string key, Func<T, bool> validate) where T : class
    {
        var text = Store.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var record = JsonConvert.DeserializeObject<T>(text, _settings);
            if (record is not null && validate(record))
            {
                _knownKeys.Add(key);
                return record;
            }
            Log.Warning($"The saved record \"{key}\" holds no record; starting from a fresh one");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The saved record \"{key}\" could not be read ({e.Message}); starting from a fresh one");
        }
        return null;
    }

    private void Delete(string key)
    {
        var store = Store;
        store.DeleteKey(key);
        _knownKeys.Add(key);
        store.Save();
    }

    // A record that was unreadable, or never read because the game started fresh, must not vanish without trace.
    private void KeepAsideUnknownText(KeyValueStore store, string key)
    {
        if (_knownKeys.Contains(key)) return;
        var old = store.GetString(key, "");
        if (string.IsNullOrEmpty(old)) return;
        var backup = key + BACKUP_SUFFIX;
        store.SetString(backup, old);
        Log.Warning($"Kept the earlier text of the saved record \"{key}\" as \"{backup}\" before overwriting it");
    }
}
