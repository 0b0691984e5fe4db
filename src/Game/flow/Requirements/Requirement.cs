/*
 * Evaluates one authored condition against the running world: Type picks the case, and the case
 * decides which of the other fields count. AllPassed asks IsPassed for each element of a list;
 * IsPassed reads the managers reached through ControllerGame, the given Stats or the requirement's
 * own Counter, and stores no result in the requirement. A missing station or manager fails the
 * station and flag cases even where ValueBool is false, whereas STAT and the shelf group fall back
 * to zero and still test their range.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One authored condition on the live world; lists of them gate levels, rules, tasks and quests.</summary>
[Serializable]
public class Requirement
{
    public enum RequirementType
    {
        STAT = 0,
        STATION_LEVEL = 1,
        STATION_QUEUE_CAPACITY = 2,
        STATION_SHELF_CAPACITY = 3,
        COOL_DOWN = 4,
        STATE = 5,
        PLAYER_CARRY = 6,
        TASK_COMPLETION = 7,
        MONEY_STACK = 8,
        STATION_IS_UPGRADABLE = 9,
        TASK_COOL_DOWN = 10,
        QUEST_COOL_DOWN = 11,
        UPGRADE_COOL_DOWN = 12,
        SPAWN_COOL_DOWN = 13,
        TASK_ACTIVE_DURATION = 14,
        STATION_SHELF_CAPACITY_GROUP = 15,
        XP_LEVEL = 16,
        STATION_IS_LOCKED = 17,
        STATION_IS_ACTIVE = 18,
        AGENT_IN_WORLD = 19,
        COUNTER = 20,
    }

    public enum EvaluatorSource
    {
        SPAWNER = 0,
        QUESTS = 1,
        TASKS = 2,
        STATIONS = 3,
        GENERIC = 4,
        MISSIONS = 5,
    }

    public enum RequirementGroup
    {
        NONE = 0,
        NONE_COOL_DOWN = 1,
        STATISTICS = 2,
        EVENTS = 3,
        STATION = 4,
        TASK = 5,
        QUEST = 6,
    }

    public RequirementType Type;
    public Stats.StateType StateType;
    /// <summary>
    /// The answer the flag cases must match, so false turns a case such as STATION_IS_LOCKED into
    /// its opposite.
    /// </summary>
    public bool ValueBool;
    public Stats.StatType StatType;
    public RangeInt ValueRange;
    /// <summary>
    /// Fractions, not hundredths: 0.5 is half full. The default accepts any fill from empty to
    /// full.
    /// </summary>
    public Vector2 ValueRangePercent = new(0f, 1f);
    /// <summary>
    /// Names a station, task, quest, money stack or agent, depending on Type.
    /// </summary>
    public string? Id;
    public StationTag? StationTag;
    public ProductDef? ValueProductDef;
    /// <summary>
    /// The wait for the cool-down and duration cases, in the units of ControllerGame.GameTime.
    /// </summary>
    public float Value;
    public StatCounter? Counter;

    /// <summary>An absent or empty list passes; otherwise every element must pass, checked in order.</summary>
    public static bool AllPassed(List<Requirement>? list, Stats? stats, float timeExecuted, EvaluatorSource source)
    {
        if (list is null) return true;
        // A null element is skipped and blocks nothing. The first failure ends the loop, so later
        // requirements are not evaluated.
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } requirement && !requirement.IsPassed(stats, timeExecuted, source)) return false;
        return true;
    }

    /// <summary>Evaluates the condition now; <paramref name="source"/> is carried for the callers and not read.</summary>
    public bool IsPassed(Stats? stats, float timeExecuted, EvaluatorSource source)
    {
        switch (Type)
        {
            case RequirementType.STAT:
                // NONE passes without a look at the range. Without stats the counter reads as 0,
                // so a range that contains 0 passes.
                return StatType == Stats.StatType.NONE || ValueRange.IsInRange(stats?.Get(StatType) ?? 0);
            case RequirementType.STATION_LEVEL:
                return Station() is { } leveled && ValueRange.IsInRange(leveled.Level);
            case RequirementType.STATION_QUEUE_CAPACITY:
                return Station() is { } queued && queued.Queue.IsAlive() && InPercentRange(queued.Queue!.CapacityPercent);
            case RequirementType.STATION_SHELF_CAPACITY:
                return Station() is { } shelved && shelved.Shelf.IsAlive() && InPercentRange(shelved.Shelf!.CapacityPercent);
            case RequirementType.COOL_DOWN:
                // An empty Id waits from timeExecuted; a filled one waits from the last upgrade of
                // the station it names.
                return string.IsNullOrEmpty(Id) ? SpawnCoolDownPassed(timeExecuted) : UpgradeCoolDownPassed();
            case RequirementType.STATE:
                return stats is not null && stats.IsPassed(StateType, Id, ValueBool);
            case RequirementType.PLAYER_CARRY:
                return ControllerGame.Player is { } player && player.Carry.IsAlive() && ValueRange.IsInRange(player.Carry!.GetProductCount(ValueProductDef));
            case RequirementType.TASK_COMPLETION:
                return TaskManager.OfWorld() is { } tasks && tasks.IsTaskCompleted(Id) == ValueBool;
            case RequirementType.MONEY_STACK:
                return !string.IsNullOrEmpty(Id) && ControllerGame.GetMoneyStack(Id) is { } stack
                    && ValueRange.IsInRange(RoundToEven(stack.Money));
            case RequirementType.STATION_IS_UPGRADABLE:
                return Station() is { } upgradable && upgradable.CanUpgrade() == ValueBool;
            case RequirementType.TASK_COOL_DOWN:
                // An unfinished task fails however long ago it started. The wait must be exceeded:
                // finished at 100 with Value 30, it still fails at 130 and passes just after.
                return TaskManager.OfWorld()?.taskCollection?.GetTask(Id) is { taskCompleted: true } task && Elapsed(task.timeCompleted) > Value;
            case RequirementType.QUEST_COOL_DOWN:
                return WorldQuests()?.questCollection?.GetQuest(Id) is { questCopleted: true } quest && Elapsed(quest.timeCompleted) > Value;
            case RequirementType.UPGRADE_COOL_DOWN:
                return UpgradeCoolDownPassed();
            case RequirementType.SPAWN_COOL_DOWN:
                return SpawnCoolDownPassed(timeExecuted);
            case RequirementType.TASK_ACTIVE_DURATION:
                return TaskManager.OfWorld()?.GetTask(Id)?.Def is { } running && Elapsed(running.timeStarted) > Value;
            case RequirementType.STATION_SHELF_CAPACITY_GROUP:
                // Without a tag the case fails; with a tag that no station carries the fill is 0,
                // which passes a range starting at 0.
                return StationTag is not null && InPercentRange(GroupFill());
            case RequirementType.XP_LEVEL:
                return !string.IsNullOrEmpty(Id) && ControllerGame.UI?.ExperienceLevel?.Level is { } level && ValueRange.IsInRange(level.Level);
            case RequirementType.STATION_IS_LOCKED:
                return Station() is { } locked && locked.IsLocked() == ValueBool;
            case RequirementType.STATION_IS_ACTIVE:
                // A station whose current level needs no activation counts as active even while
                // IsActive is false.
                return Station() is { } active && (active.IsActive || active.CurrentLevel is { ProcessActivationRequired: false }) == ValueBool;
            case RequirementType.AGENT_IN_WORLD:
                // An agent that is not alive satisfies ValueBool false, but an empty Id or a
                // missing agent manager fails either way.
                return !string.IsNullOrEmpty(Id) && ControllerGame.AgentManager is { } agents && agents.GetAgentById(Id).IsAlive() == ValueBool;
            case RequirementType.COUNTER:
                return Counter is not null && ValueRange.IsInRange(Counter.Amount);
            default:
                // A Type without a case keeps its gate closed.
                return false;
        }
    }

    /// <summary>A whole number for the range test: halves go to the even neighbour; beyond 32 bits gives the smallest integer.</summary>
    internal static int RoundToEven(float value)
    {
        // 2.5 becomes 2 and 3.5 becomes 4.
        var rounded = MathF.Round(value, MidpointRounding.ToEven);
        // The upper bound is exclusive because the largest int has no exact float and would round
        // up to 2147483648. NaN fails both comparisons and also gives the smallest integer.
        return rounded is >= int.MinValue and < 2147483648f ? (int)rounded : int.MinValue;
    }

    private static float Elapsed(float since) => ControllerGame.GameTime - since;

    private static QuestManager? WorldQuests() => WorldLookup<QuestManager>.Get();

    /// <summary>
    /// Null for an empty Id or without a station manager; the callers' patterns turn that null into
    /// a failed condition.
    /// </summary>
    private Station? Station() => string.IsNullOrEmpty(Id) ? null : ControllerGame.StationManager?.GetStation(Id);

    /// <summary>
    /// Both ends are included, and a NaN fill fails.
    /// </summary>
    private bool InPercentRange(float fill) => ValueRangePercent.X <= fill && fill <= ValueRangePercent.Y;

    /// <summary>
    /// A timeExecuted of zero or less, or no positive wait, passes at once; otherwise the wait must
    /// be exceeded.
    /// </summary>
    private bool SpawnCoolDownPassed(float timeExecuted) =>
        timeExecuted <= 0f || Value <= 0f || Elapsed(timeExecuted) > Value;

    /// <summary>
    /// Has no such shortcut: even with Value 0, game time must have moved past the upgrade.
    /// </summary>
    private bool UpgradeCoolDownPassed() => Station() is { } station && Elapsed(station.timeUpgraded) > Value;

    /// <summary>
    /// Pools the stations instead of averaging their fills: 5 of 5 beside 0 of 15 gives 5 / 20 =
    /// 0.25, not 0.5.
    /// </summary>
    private float GroupFill()
    {
        var manager = ControllerGame.StationManager;
        if (manager is null) return 0f;
        var products = 0;
        var capacity = 0;
        // Walks the registry itself: the tag query's enumerator would allocate on every evaluation.
        var stations = manager.Stations;
        for (var i = 0; i < stations.Count; i++)
        {
            var station = stations[i];
            // A skipped station adds neither products nor capacity, so one without a live shelf
            // does not dilute the fill.
            if (!station.IsAlive() || station.StationDef is not { } def || !def.HasTag(StationTag) || !station.Shelf.IsAlive()) continue;
            products += station.Shelf!.GetProductCount(null);
            capacity += station.CurrentLevel?.GetTotalCapacity() ?? 0;
        }
        // No capacity counts as empty, which also avoids dividing by zero. The clamp matters when
        // products exceed the summed capacity, as a station without a current level adds products
        // only.
        return capacity < 1 ? 0f : Math.Clamp(products / (float)capacity, 0f, 1f);
    }
}
