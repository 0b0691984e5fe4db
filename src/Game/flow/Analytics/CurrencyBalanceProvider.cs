/*
 * Holds a table of currency name to balance text, guarded by one lock. Init loads the table from
 * the store and fills in missing currencies, Set changes it in memory, and Write saves it and then
 * copies each row onto the event. The store is therefore brought up to date when an event is
 * written, not when a balance changes.
 */
using Engine;
using Newtonsoft.Json;
using Vantrel.Idle.Serialization;

namespace Vantrel.Idle;

/// <summary>The last known whole amount of each tracked currency, kept in the store and added to every event.</summary>
public class CurrencyBalanceProvider : IAnalyticsWriter
{
    public const string CURRENCY_BALANCE = "CurrencyBalance";
    private const string FieldPrefix = CURRENCY_BALANCE + "_";

    private readonly object _lock = new();
    private SerializedDictionary<string, string> _dict = new();

    private static KeyValueStore Store => KeyValueStore.Current;

    public void Init(string[] possibleCurrencies)
    {
        lock (_lock)
        {
            _dict = LoadStored();
            // Only names without a row get "0"; stored balances win, and rows for currencies no
            // longer listed stay and are still sent. Set takes the lock again, which a C# lock
            // allows on the same thread.
            foreach (var name in possibleCurrencies)
                if (!_dict.ContainsKey(name)) Set(name, "0");
        }
    }

    public void Set(string key, string value)
    {
        lock (_lock) _dict[key] = value;
    }

    public void Write(AnalyticsEvent evt)
    {
        lock (_lock)
        {
            Store.SetString(GetPrefsKey(CURRENCY_BALANCE), SaveDictionary(_dict));
            Store.Save();
            foreach (var (name, balance) in _dict) evt.Add(ToBalanceKey(name), balance);
        }
    }

    /// <summary>
    /// "Soft Coin-2" gives "CurrencyBalance_Soft_Coin_2"; the table itself keeps the raw name.
    /// </summary>
    public static string ToBalanceKey(string balanceKey) => FieldPrefix + Sanitize(balanceKey);

    /// <summary>Every character but an ASCII letter or digit becomes "_", one for one.</summary>
    public static string Sanitize(string input) => string.Create(input.Length, input, static (span, text) =>
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Works on UTF-16 units, so the length never changes: a character stored as a
            // surrogate pair gives two "_".
            span[i] = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' ? c : '_';
        }
    });

    public static SerializedDictionary<string, string> LoadDictionary(string data) =>
        JsonConvert.DeserializeObject<SerializedDictionary<string, string>>(data, Json.Compact)
        ?? throw new JsonSerializationException("The stored balance table is empty");

    public string SaveDictionary(SerializedDictionary<string, string> dictionary) =>
        JsonConvert.SerializeObject(dictionary, Json.Compact);

    public static string GetPrefsKey(string key) => key + "_key";

    // A broken stored table would otherwise stop the analytics on every run: start afresh, the next send repairs it.
    private static SerializedDictionary<string, string> LoadStored()
    {
        var text = Store.GetString(GetPrefsKey(CURRENCY_BALANCE), "");
        if (string.IsNullOrEmpty(text)) return new SerializedDictionary<string, string>();
        try
        {
            return LoadDictionary(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException
                                      or System.Reflection.TargetInvocationException)
        {
            Log.Error($"The stored currency balances could not be read ({Inner(e).Message}); starting from an empty table");
            return new SerializedDictionary<string, string>();
        }
    }

    /// <summary>
    /// Json.NET calls the table's deserialised callback by reflection, so a mismatch of key and
    /// value counts arrives wrapped; the inner message is the one that names the cause.
    /// </summary>
    private static Exception Inner(Exception e) => e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
}
