/*
 * Keeps a world's progress in two tables: integer counters by type, and boolean states found by
 * type plus text. Init takes the change callback and replays the saved counters; after that, Set
 * and Add change the tables and invoke the callback so that its owner can react. Reads do not
 * invoke it, and a missing entry has a defined answer: 0 for a counter, false for a state.
 */
namespace Vantrel.Idle;

/// <summary>The world's counters (saved), boolean states (not saved) and one-shot events (dropped).</summary>
public class Stats
{
    /// <summary>
    /// The numbers are written into saves, so changing one would hand an existing player's value to
    /// another counter.
    /// </summary>
    public enum StatType
    {
        NONE = 0,
        GUESTS_SERVED = 1,
        PRODUCTS_ACQUIRED = 2,
        REVENUE_COLLECTED = 3,
        UPGRADES_COUNT = 4,
        GUESTS_ENTERED = 5,
        GUESTS_EXITED = 6,
        TRUCKS_ENTERED = 7,
        PRODUCTS_DELIVERED = 8,
        PROTESTORS_DISPERSED = 9,
        ZANDREL_CHANGES = 10,
        PLAYER_CAPACITY_LEVEL = 11,
        PLAYER_SPEED_LEVEL = 12,
        PICKUP_TRUCKS_ENTERED = 13,
        PICKUP_TRUCKS_EXITED = 14,
        ELECTION = 15,
        CASH = 16,
        XP = 17,
    }

    public enum StateType
    {
        NONE = 0,
        ACTIVATION = 1,
        GATHERING = 2,
        DROPPING = 3,
        ACTION = 4,
        DIALOG_OPEN = 5,
    }

    public class State
    {
        public StateType Type;
        public string? valueString;
        public int valueInt;
        public bool valueBool;
    }

    public struct Event
    {
        public enum EventType
        {
            NONE = 0,
            DIALOG_OPEN = 1,
            DIALOG_CLOSE = 2,
            MARKER_ENTER = 3,
            MARKER_EXIT = 4,
            ACTIVATION_ENTER = 5,
            ACTIVATION_EXIT = 6,
        }

        public EventType Type;
        public string? Id;

        public Event(EventType type, string? id)
        {
            Type = type;
            Id = id;
        }
    }

    private readonly List<Event> _events = new();
    private readonly Dictionary<StatType, int> _stats = new();
    private readonly List<State> _states = new();
    private Action? _onChangeCallback;

    /// <summary>The counters in the order their types first entered the table.</summary>
    public Dictionary<StatType, int> StatsDict => _stats;

    public List<State> States => _states;

    public List<Event> Events => _events;

    /// <summary>
    /// The callback is set before the replay, so each restored counter invokes it: three saved
    /// entries mean three calls. Without a world or a saved list the table stays as it is; for a
    /// repeated type the last entry wins.
    /// </summary>
    public void Init(SaveData saveData, Action? onChangeCallback)
    {
        _onChangeCallback = onChangeCallback;
        var saved = saveData?.World?.Stats;
        if (saved is null) return;
        for (var i = 0; i < saved.Count; i++) Set(saved[i].type, saved[i].value);
    }

    /// <summary>
    /// Invokes the callback even when the value stays the same.
    /// </summary>
    public void Set(StatType stat, int value)
    {
        _stats[stat] = value;
        Changed();
    }

    /// <summary>
    /// A counter not yet present starts from zero: adding 5 and then 3 gives 5, then 8.
    /// </summary>
    public void Add(StatType stat, int value)
    {
        _stats[stat] = _stats.TryGetValue(stat, out var current) ? current + value : value;
        Changed();
    }

    public int Get(StatType stat) => _stats.TryGetValue(stat, out var value) ? value : 0;

    public void Set(StateType stateType, string? valueString, bool valueBool)
    {
        // A type outside this range, such as NONE, stores nothing, though the callback still runs.
        if (stateType >= StateType.ACTIVATION && stateType <= StateType.DIALOG_OPEN)
        {
            // Null text is allowed here so that setting a state without text again updates its
            // entry and adds no second one.
            var state = Find(stateType, valueString, allowNullText: true);
            if (state is not null) state.valueBool = valueBool;
            else _states.Add(new State { Type = stateType, valueString = valueString, valueBool = valueBool });
        }
        Changed();
    }

    public State? Get(StateType stat, string? valueString) => Find(stat, valueString, allowNullText: false);

    /// <summary>A missing state counts as false.</summary>
    public bool IsPassed(StateType type, string? valueString, bool valueBool)
    {
        var state = Get(type, valueString);
        // With no entry, asking for false passes and asking for true fails.
        return state is null ? !valueBool : state.valueBool == valueBool;
    }

    public void AddEvent(Event evt)
    {
    }

    public void ConsumeEvents()
    {
    }

    /// <summary>
    /// Returns the first entry of the type whose text matches, ignoring case. Without
    /// allowNullText, entries that have no text are skipped, so a lookup by null finds nothing.
    /// </summary>
    private State? Find(StateType type, string? text, bool allowNullText)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Type != type) continue;
            if (s.valueString is null && !allowNullText) continue;
            if (string.Equals(s.valueString, text, StringComparison.InvariantCultureIgnoreCase)) return s;
        }
        return null;
    }

    private void Changed() => _onChangeCallback?.Invoke();
}
