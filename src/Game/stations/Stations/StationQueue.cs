/*
 * Keeps a station's agents in arrival order and works out where each one stands. An agent's index
 * in agentsInQueue decides its place: the first ones take the level model's slots and the rest
 * line up along the spline, while blocking the queue shifts everyone past the slots. Slots are
 * collected again whenever the station's level changes. Position answers are reused PosDir objects
 * that the next query for the same place overwrites, so callers must not hold on to them.
 * OnQueueChanged reports joining, leaving and blocking, but not a change of slots.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// A station's waiting line: agents in arrival order, standing first at the level model's front slots and then
/// one behind the other along the line's curve, facing its start.
/// </summary>
public class StationQueue : Component
{
    public Engine.Events.GameEvent OnQueueChanged = new();
    private Spline? spline;
    public float spacing = 1f;
    public float approachDistance = 1f;
    [NotContent] public List<StationQueueSlot> slots = new();
    private Station? _station;
    /// <summary>
    /// Write through QueueBlocked instead: setting the field directly moves everyone without
    /// raising OnQueueChanged.
    /// </summary>
    [NotContent] public bool queueBlocked;
    [NotContent] public List<Agent> agentsInQueue = new();

    private Action<int, bool>? _onLevelChanged;

    // Answers are kept per place and refreshed on every query, so agents asking each frame allocate nothing.
    private readonly List<PosDir> _places = new();
    private readonly PosDir _lastPlace = new();

    public Station? Station => _station;

    public List<Agent> AgentsInQueue => agentsInQueue;

    public int QueueCount => agentsInQueue.Count;

    public int SlotsCount => slots.Count;

    /// <summary>
    /// A line without slots never counts as having them full.
    /// </summary>
    public bool SlotsFull => slots.Count > 0 && QueueCount >= SlotsCount;

    public bool QueueBlocked
    {
        get => queueBlocked;
        set
        {
            if (queueBlocked == value) return;
            queueBlocked = value;
            OnQueueChanged.Invoke();
        }
    }

    /// <summary>
    /// A fraction from 0 to 1, so 3 agents with a limit of 4 give 0.75. No limit gives 0, and so
    /// does a limit of 0, although IsFull reports that one as full.
    /// </summary>
    public float CapacityPercent
    {
        get
        {
            var level = CurrentLevel;
            if (level is null || !level.QueueLimit || level.QueueMaxAgentCount <= 0) return 0f;
            return Math.Clamp(QueueCount / (float)level.QueueMaxAgentCount, 0f, 1f);
        }
    }

    private StationLevel? CurrentLevel => _station.IsAlive() ? _station!.CurrentLevel : null;

    public bool IsFull()
    {
        var level = CurrentLevel;
        // A negative maximum means unlimited even with QueueLimit set.
        if (level is null || !level.QueueLimit || level.QueueMaxAgentCount < 0) return false;
        return QueueCount >= level.QueueMaxAgentCount;
    }

    public void QueueEntered(Agent agent)
    {
        // Neither the limit nor an earlier entry is checked here, so the caller has to ask IsFull
        // first and add an agent only once.
        agentsInQueue.Add(agent);
        OnQueueChanged.Invoke();
    }

    public void QueueExited(Agent agent)
    {
        if (agentsInQueue.Remove(agent)) OnQueueChanged.Invoke();
    }

    /// <summary>The agent's place in arrival order (raised by the slot count while blocked); −1 for non-members.</summary>
    public int GetQueueIndex(Agent? agent)
    {
        var index = agent is null ? -1 : agentsInQueue.IndexOf(agent);
        if (index < 0) return -1;
        // With 3 slots, the agent at index 1 gets 4 while blocked. Every index is then at least
        // the slot count, which empties the slots and moves the line onto the curve.
        return queueBlocked ? index + SlotsCount : index;
    }

    /// <summary>Where a member stands; none for no agent or a non-member. Valid until the next answer for that place.</summary>
    public PosDir? GetPosDir(Agent? agent)
    {
        if (agent is null) return null;
        var i = GetQueueIndex(agent);
        if (i < 0) return null;
        var place = PlaceFor(i);
        var s = SlotsCount;
        if (s > 0 && i < s)
        {
            SlotPlace(slots[i], place);
            return place;
        }
        // Agents beyond the slots start at the beginning of the curve: with 3 slots and a spacing
        // of 1, index 4 stands at distance 1.
        CurvePlace(spacing * (s > 0 ? i - s : i), place);
        // Set after CurvePlace, which resets both values. On the curve, only the first agent of a
        // line without slots counts as being in front.
        place.queueIndex = i;
        place.inQueueFront = s == 0 && i == 0;
        return place;
    }

    /// <summary>Where an arriving agent walks to before it joins. Valid until the next call.</summary>
    public PosDir GetPosDirLast()
    {
        // The count equals the index the newcomer would get. With 3 slots, 5 agents and both
        // distances at 1, it walks to 1 + 1 * 2 = 3 along the curve; with only 2 agents it goes
        // straight to the third slot.
        var n = QueueCount;
        var s = SlotsCount;
        if (queueBlocked) CurvePlace(approachDistance + spacing * (s == 0 ? n + 1 : n), _lastPlace);
        else if (n < s) SlotPlace(slots[n], _lastPlace);
        else CurvePlace(approachDistance + spacing * Math.Max(0, n - s), _lastPlace);
        return _lastPlace;
    }

    public int GetQueueDecisionWeight(Agent agent, Station? currentStationQueue)
    {
        // Only agents beyond the slots count. With 5 agents and 3 slots the weight is 2; it is 1
        // for someone already in this line, 3 for someone from another station and 10 more while
        // blocked. It can be -1 when the own line fits into its slots.
        var w = Math.Max(0, QueueCount - SlotsCount);
        if (currentStationQueue is not null) w = ReferenceEquals(currentStationQueue.Queue, this) ? w - 1 : w + 1;
        if (queueBlocked) w += 10;
        return w;
    }

    protected override void Awake()
    {
        _station = GetComponentInParent<Station>(true);
        spline = GetComponent<Spline>();
        if (_station is not null)
        {
            // Kept in a field so that OnDestroy can unsubscribe with the same delegate.
            _onLevelChanged ??= OnStationLevelChanged;
            _station.OnStationLevelChanged.AddListener(_onLevelChanged);
        }
    }

    protected override void OnDestroy()
    {
        if (_station.IsAlive() && _onLevelChanged is not null) _station!.OnStationLevelChanged.RemoveListener(_onLevelChanged);
        _station = null;
    }

    // The slots come with the level model: the station's active children, in hierarchy order.
    private void OnStationLevelChanged(int level, bool hasUpgraded)
    {
        // Emptied before the station is checked, so slots of the old model are not kept even when
        // the station is gone.
        slots.Clear();
        if (!_station.IsAlive()) return;
        _station!.SceneObject.GetComponentsInChildren(slots, false);
        // The position in the list doubles as the queue index, so the hierarchy order of the slots
        // decides who stands where.
        for (var i = 0; i < slots.Count; i++) slots[i].Index = i;
    }

    private PosDir PlaceFor(int index)
    {
        while (_places.Count <= index) _places.Add(new PosDir());
        return _places[index];
    }

    private static void SlotPlace(StationQueueSlot slot, PosDir into)
    {
        // Writes the same set of fields as CurvePlace. The target object is reused, so a field set
        // in only one of the two would keep the value of an earlier answer.
        into.position = slot.Transform.Position;
        into.rotation = slot.Transform.Rotation;
        into.Slot = slot;
        into.queueIndex = slot.Index;
        into.inQueueFront = true;
        into.productRotation = ProductRotation.Local;
        into.scale = Vector3.One;
    }

    private void CurvePlace(float distance, PosDir into)
    {
        into.Slot = null;
        into.queueIndex = -1;
        into.inQueueFront = false;
        into.productRotation = ProductRotation.Local;
        into.scale = Vector3.One;
        // Without a usable curve, all who would stand on it share the queue's own position and
        // rotation.
        if (spline is null || spline.Count == 0)
        {
            into.position = Transform.Position;
            into.rotation = Transform.Rotation;
            return;
        }
        var length = spline.GetWorldLength(0);
        // Turns the distance into a fraction of the curve: 2.5 on a length of 10 gives 0.25.
        // Distances past the end are held at 1, so an overlong line bunches up there; 0 becomes
        // 0.001, and a curve without length uses its end.
        var t = length > 0f ? Math.Clamp(distance / length, 0.001f, 1f) : 1f;
        var sample = spline.EvaluateWorld(0, t);
        into.position = sample.Position;
        // The tangent points away from the start, so its negative makes agents look towards the
        // head of the line.
        into.rotation = Quat.LookRotation(-sample.Tangent, Vector3.UnitY);
    }
}
