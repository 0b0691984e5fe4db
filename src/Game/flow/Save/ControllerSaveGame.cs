using System.Reflection;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Vantrel.Idle;

/// <summary>Reads, writes and deletes the two saved records in the key-value store.</summary>
public class ControllerSaveGame : Component
{
    public const string GLOBAL_SAVE_NAME = "save_game_global";
    public const string WORLD_SAVE_NAME = "save_game_world_{0}";
    public const string BACKUP_SUFFIX = ".bak";

    private readonly JsonSerializerSettings _settings = Json.Settings;
    private readonly JsonSerializer _serializer = JsonSerializer.Create(Json.Settings);
    private readonly SaveJsonWriter _writer = new();
    private readonly CharBufferWriter _text = new();

    // Keys whose stored text this run has read or written; any other stored text is copied aside before an overwrite.
    private readonly HashSet<string> _knownKeys = new(StringComparer.Ordinal);

    // Record ids already reported as naming another world than the one they are written for.
    private readonly HashSet<string> _reportedMismatches = new(StringComparer.Ordinal);

    private static KeyValueStore Store => KeyValueStore.Current;

    public static string WorldKey(string? worldId) => WORLD_SAVE_NAME.Replace("{0}", worldId ?? "");

    public void SaveGlobal(SaveDataGlobal data) => Write(GLOBAL_SAVE_NAME, data);

    /// <summary>Writes under the world being played (else the record's own id), so a stray id never lands on another world.</summary>
    public void SaveWorld(SaveDataWorld data)
    {
        var playing = ControllerGame.WorldId;
        if (!string.IsNullOrEmpty(playing) && !string.Equals(playing, data.Id, StringComparison.Ordinal))
        {
            if (_reportedMismatches.Add(playing + "\n" + data.Id))
                Log.Warning($"A world record for \"{data.Id}\" was saved while \"{playing}\" is played; it is stored as \"{playing}\"");
            data.Id = playing;
        }
        Write(WorldKey(data.Id), data);
    }

    public SaveDataGlobal LoadGlobal() =>
        Read<SaveDataGlobal>(GLOBAL_SAVE_NAME, static r => r.Validate()) ?? SaveDataGlobal.CreateDefault();

    public SaveDataWorld LoadWorld(string worldId)
    {
        var key = WorldKey(worldId);
        var record = Read<SaveDataWorld>(key, static r => r.Validate());
        if (record is null) return SaveDataWorld.CreateDefault(worldId);
        if (!string.Equals(record.Id, worldId, StringComparison.Ordinal))
        {
            // The key decides: a record naming no world or another one must never be written over that world's record.
            Log.Warning($"The saved record \"{key}\" names the world \"{record.Id}\"; it is kept as \"{worldId}\"");
            record.Id = worldId;
        }
        return record;
    }

    /// <summary>Forces every save so far to the disk (a world switch: the last moment both worlds' records are settled).</summary>
    public void FlushToDisk() => Store.SaveDurably();

    public void DeleteGlobal() => Delete(GLOBAL_SAVE_NAME);

    public void DeleteWorld(string id) => Delete(WorldKey(id));

    /// <summary>The JSON text of a record exactly as it is stored.</summary>
    public string ToJson(object record) => new(Serialize(record));

    // Written into one reused buffer; the store copies it into its own reused buffer.
    private ReadOnlySpan<char> Serialize(object record)
    {
        if (record is SaveDataWorld world) return _writer.Write(world);
        if (record is SaveDataGlobal global) return _writer.Write(global);
        _text.Reset();
        using (var writer = new JsonTextWriter(_text) { CloseOutput = false })
            _serializer.Serialize(writer, record);
        return _text.Span;
    }

    private void Write(string key, object record)
    {
        var store = Store;
        KeepAsideUnknownText(store, key);
        store.SetText(key, Serialize(record));
        _knownKeys.Add(key);
        store.Save();
    }

    private T? Read<T>(string key, Func<T, bool> validate) where T : class
    {
        var text = Store.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            var token = JToken.ReadFrom(reader);
            if (token is JObject json) SavedValues.DropNullValues(json, typeof(T), key);
            var record = token.Type == JTokenType.Object ? token.ToObject<T>(_serializer) : JsonConvert.DeserializeObject<T>(text, _settings);
            if (record is not null && validate(record))
            {
                SavedValues.Repair(record, key);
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

    // A record that was unreadable, or never read because the game started fresh, must not vanish without trace;
    // an earlier run's copy is kept too.
    private void KeepAsideUnknownText(KeyValueStore store, string key)
    {
        if (_knownKeys.Contains(key)) return;
        if (CopyAside(store, key) is { } backup)
            Log.Warning($"Kept the earlier text of the saved record \"{key}\" as \"{backup}\" before overwriting it");
    }

    /// <summary>
    /// Copies the stored text of a record to its backup key now and lets the game overwrite the record without a
    /// second copy; the backup's key, or null when nothing is stored.
    /// </summary>
    public string? KeepAside(string key)
    {
        var backup = CopyAside(Store, key);
        _knownKeys.Add(key);
        return backup;
    }

    private static string? CopyAside(KeyValueStore store, string key)
    {
        var old = store.GetString(key, "");
        if (string.IsNullOrEmpty(old)) return null;
        var backup = key + BACKUP_SUFFIX;
        for (var n = 2; store.HasKey(backup) && store.GetString(backup) != old; n++) backup = key + BACKUP_SUFFIX + "." + n;
        store.SetString(backup, old);
        return backup;
    }

    /// <summary>A text writer over one growing character buffer that is reused for every record.</summary>
    private sealed class CharBufferWriter : TextWriter
    {
        private char[] _buffer = new char[16 * 1024];
        private int _length;

        public override System.Text.Encoding Encoding => System.Text.Encoding.Unicode;

        public ReadOnlySpan<char> Span => _buffer.AsSpan(0, _length);

        public void Reset() => _length = 0;

        private void Reserve(int more)
        {
            if (_length + more > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_length + more, _buffer.Length * 2));
        }

        public override void Write(char value)
        {
            Reserve(1);
            _buffer[_length++] = value;
        }

        public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

        public override void Write(ReadOnlySpan<char> buffer)
        {
            Reserve(buffer.Length);
            buffer.CopyTo(_buffer.AsSpan(_length));
            _length += buffer.Length;
        }

        public override void Write(string? value) => Write(value.AsSpan());
    }
}

/// <summary>Keeps impossible saved values out of the game: each is logged and replaced by its field's fresh default.</summary>
internal static class SavedValues
{
    /// <summary>A null where a value record belongs resets that field alone, not the whole record.</summary>
    public static void DropNullValues(JObject json, Type type, string key)
    {
        foreach (var property in json.Properties().ToList())
        {
            var field = FieldNamed(type, property.Name);
            if (field is null) continue;
            var fieldType = field.FieldType;
            if (property.Value.Type == JTokenType.Null)
            {
                if (fieldType.IsValueType && Nullable.GetUnderlyingType(fieldType) is null)
                {
                    Log.Warning($"The saved record \"{key}\" holds null for {ContentJsonPath(property)}; using a fresh value");
                    property.Remove();
                }
                continue;
            }
            if (property.Value is JObject inner && fieldType.IsValueType) DropNullValues(inner, fieldType, key);
            else if (property.Value is JArray list && fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
            {
                var item = fieldType.GetGenericArguments()[0];
                if (!item.IsValueType) continue;
                foreach (var entry in list.ToList())
                {
                    if (entry.Type == JTokenType.Null)
                    {
                        Log.Warning($"The saved record \"{key}\" holds null for an entry of {ContentJsonPath(property)}; left it out");
                        entry.Remove();
                    }
                    else if (entry is JObject o) DropNullValues(o, item, key);
                }
            }
        }
    }

    private static string ContentJsonPath(JToken token) => token.Path.Length == 0 ? "$" : token.Path;

    private static FieldInfo? FieldNamed(Type type, string name) =>
        type.GetField(name, BindingFlags.Public | BindingFlags.Instance)
        ?? type.GetField(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);

    public static void Repair(object record, string key)
    {
        switch (record)
        {
            case SaveDataGlobal g:
                if (g.Version > SaveData.VERSION)
                {
                    // A newer game's record is read as far as this game knows its members.
                    Log.Warning($"The saved record \"{key}\" holds version {g.Version}, newer than this game's {SaveData.VERSION}; reading it as version {SaveData.VERSION}");
                    g.Version = SaveData.VERSION;
                }
                g.GlobalCash = Amount(g.GlobalCash, key, "GlobalCash");
                g.GameTime = NotNegative(Finite(g.GameTime, key, "GameTime"), key, "GameTime");
                break;
            case SaveDataWorld w:
                Repair(w, key);
                break;
        }
    }

    private static void Repair(SaveDataWorld w, string key)
    {
        w.LevelTime = Finite(w.LevelTime, key, "LevelTime");
        w.Cash = Amount(w.Cash, key, "Cash");
        w.Xp = Bounded(w.Xp, MAX_AMOUNT, key, "Xp");
        w.Customers = Bounded(w.Customers, MAX_AMOUNT, key, "Customers");
        if (w.Stations is { } stations)
            for (var i = 0; i < stations.Count; i++)
            {
                var s = stations[i];
                var at = $"Stations[{i}]";
                s.level = NotNegative(s.level, key, at + ".level");
                s.progress = NotNegative(Finite(s.progress, key, at + ".progress"), key, at + ".progress");
                s.timeUpgraded = Finite(s.timeUpgraded, key, at + ".timeUpgraded");
                stations[i] = s;
            }
        if (w.MoneyStacks is { } piles)
            for (var i = 0; i < piles.Count; i++)
            {
                var p = piles[i];
                p.Amount = Amount(p.Amount, key, $"MoneyStacks[{i}].Amount");
                piles[i] = p;
            }
        if (w.Spawners is { } spawners)
            for (var i = 0; i < spawners.Count; i++)
            {
                var s = spawners[i];
                s.nextSpawnTime = Finite(s.nextSpawnTime, key, $"Spawners[{i}].nextSpawnTime");
                spawners[i] = s;
            }
        var player = w.Player;
        var position = player.position;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Report(key, "Player.position", position.ToString());
            player.position = default;
        }
        var rotation = player.rotation;
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W))
        {
            Report(key, "Player.rotation", rotation.ToString());
            player.rotation = default;
        }
        if (player.carryProductGuids is { Count: > MAX_CARRIED } carried)
        {
            Log.Warning($"The saved record \"{key}\" holds {carried.Count} carried products, more than anyone carries; kept the first {MAX_CARRIED}");
            carried.RemoveRange(MAX_CARRIED, carried.Count - MAX_CARRIED);
        }
        w.Player = player;
        if (w.Stats is { } stats)
            for (var i = stats.Count - 1; i >= 0; i--)
            {
                if (Enum.IsDefined(stats[i].type)) continue;
                // A stat of no known kind would land on kind 0 and overwrite that counter: it is left out instead.
                Log.Warning($"The saved record \"{key}\" holds an unknown statistic {(int)stats[i].type} at Stats[{i}]; left it out");
                stats.RemoveAt(i);
            }
    }

    /// <summary>More cash or experience than any world pays; a larger figure can only come from a damaged save.</summary>
    public const int MAX_AMOUNT = (int)SaveStation.AMOUNT_MAX;

    /// <summary>More products than any carrier's capacity reaches, even fully upgraded.</summary>
    public const int MAX_CARRIED = 100;

    private static float Amount(float value, string key, string field)
    {
        value = NotNegative(Finite(value, key, field), key, field);
        if (value <= SaveStation.AMOUNT_MAX) return value;
        Report(key, field, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0f;
    }

    private static int Bounded(int value, int max, string key, string field)
    {
        value = NotNegative(value, key, field);
        if (value <= max) return value;
        Report(key, field, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    private static float Finite(float value, string key, string field)
    {
        if (float.IsFinite(value)) return value;
        Report(key, field, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0f;
    }

    private static float NotNegative(float value, string key, string field)
    {
        if (value >= 0f) return value;
        Report(key, field, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0f;
    }

    private static int NotNegative(int value, string key, string field)
    {
        if (value >= 0) return value;
        Report(key, field, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    private static void Report(string key, string field, string value) =>
        Log.Warning($"The saved record \"{key}\" holds an impossible {field} ({value}); using a fresh value");
}
