/*
 * Brings agents into the world through three coroutine loops: ordinary guests, protestors and
 * quest guests. A loop settles on a count rule, a spawn item, an order and a definition, then
 * calls InstantiateGuest, which only builds and initialises the agent. The loop must still hand
 * over the order, ask for a first decision and call OnAgentEntered, which puts the agent on the
 * shared list that the population caps count. The guest and protestor paths borrow a spare order
 * and give one back when no agent comes of it.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Vantrel.Idle;

public partial class AgentManager
{
    /// <summary>Tries in a row without a spawn before a spawner pauses.</summary>
    public const int MaxMisses = 30;

    /// <summary>The pause after too many misses, and while spawning is switched off or blocked.</summary>
    public const float PauseSeconds = 2f;

    public const string NoProtestors = "No protestors defined!";
    public const string ProtestorsBlocking = "Protestors blocking guests";
    public const string NoSpawnItem = "#Spawn# No Guest Spawn Item found. Skipping Spawning Guest!!!";
    /// <summary>
    /// {0} is the spawn item that yielded no order.
    /// </summary>
    public const string CannotCreateOrder = "#Spawn# Cannot create guest order, skipping guest spawn... SpawnItem = {0}";
    /// <summary>
    /// {0} is the spawner's name and {1} the item's Idx.
    /// </summary>
    public const string DoesNotUseOrder = "#Spawn# Doesn't use order {0} - {1}";
    public const string NoSpawnAgent = "No Agent Spawn Agent found. Skipping Spawning Guest!!!";
    /// <summary>
    /// A prefix, not a format: the tag's name is appended, or nothing when the definition has no
    /// entry tag.
    /// </summary>
    public const string NoStartStation = "Cannot find starting station of type: ";
    public const string SpawningQuestGuests = "Spawning Quest Guests";

    /// <summary>Starts the loop that brings a quest's guests, one per order of the quest, the first at once.</summary>
    public void StartQuestSpawn(QuestData? quest)
    {
        if (quest?.Def?.Spawning is null || IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        StartRoutine(QuestLoop(quest, quest.Def.Spawning));
    }

    /// <summary>Makes one agent at a random walkable point near its entry station; the caller gives it its order and decision.</summary>
    public Agent? InstantiateGuest(AgentType type, AgentDefinition? definition, AgentGuestSpawn? spawner, SpawnItem? spawnItem)
    {
        // Null is an ordinary result here: no definition or template, no entry station, or a
        // template without an agent. Callers then return or forgive whatever they had set aside
        // for this agent.
        if (definition?.Template is null) return null;
        var random = Rng.Value;
        var offset = Rng.InsideUnitCircle;
        var tag = definition.AgentAI?.stationTagEnter;
        var entry = ControllerGame.StationManager?.GetStation(tag, null);
        if (entry is null)
        {
            Log.Warning(NoStartStation + (tag is null ? "" : string.Format("{0} ({1})", tag.Name, nameof(StationTag))), this);
            return null;
        }
        // The unit-circle offset is laid on x and z, so the point starts at most 1 unit from the
        // station on the floor plane. OnGraph then snaps it to the nearest walkable node, or
        // leaves it where it is when there is none.
        var point = OnGraph(entry.Transform.Position + new Vector3(offset.X, 0f, offset.Y));
        var turn = RandomTurn();
        // A pooled walker is used first; a new one is built only when the pool yields none.
        var agent = TakeFromPool(definition.Template, point, turn) ?? Make(definition.Template, point, turn);
        if (agent is null) return null;
        agent.MadeFrom = definition.Template;
        agent.Definition = definition;
        agent.Init(type, spawner, spawner?.GuestCollection, spawnItem, random);
        return agent;
    }

    /// <summary>Makes the template under the holder at a world pose; a template without an agent leaves nothing behind.</summary>
    private Agent? Make(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var made = SceneObject.Instantiate(template, position, rotation, agentsHolder);
        var agent = made.GetComponent<Agent>();
        if (agent is not null) return agent;
        SceneObject.Destroy(made);
        return null;
    }

    /// <summary>
    /// A world without a living quest manager lets guests spawn.
    /// </summary>
    private bool IsGuestSpawnEnabled() => !_questManager.IsAlive() || _questManager!.IsGuestSpawnEnabled();

    private Station? ProtestStation => ControllerGame.StationManager?.GetStation(protestorStationTag, null);

    /// <summary>Whether the protest line holds at least its threshold of agents; a threshold of 0 never blocks.</summary>
    private bool IsProtestBlocking()
    {
        var station = ProtestStation;
        // With no station, no current level or no queue limit nothing blocks. With a threshold of
        // 5, 4 queued agents let guests in and 5 hold them back.
        if (station is null || station.CurrentLevel is not { QueueLimit: true } level || level.QueueThreshold <= 0) return false;
        return station.Queue.IsAlive() && station.Queue!.QueueCount >= level.QueueThreshold;
    }

    /// <summary>
    /// Has no exit of its own, so it runs until its routine is stopped, as Destroy does with
    /// StopAllRoutines.
    /// </summary>
    private IEnumerator GuestLoop(AgentGuestSpawn spawner)
    {
        yield return null;
        var misses = 0;
        while (true)
        {
            if (misses >= MaxMisses)
            {
                yield return Wait.Pooled.Seconds(PauseSeconds);
                misses = 0;
            }
            // Counted before the try and cleared only by a spawn or the long pause, so passes that
            // end at the switched-off or protest checks below count as misses too.
            misses++;
            // At least one frame per try, then once a frame until the spawner's time has come.
            do yield return null;
            while (ControllerGame.GameTime < spawner.nextSpawnTime);

            if (!IsGuestSpawnEnabled() || !spawner.Enabled)
            {
                yield return Wait.Pooled.Seconds(PauseSeconds);
                continue;
            }
            if (IsProtestBlocking())
            {
                Log.Info(ProtestorsBlocking, this);
                yield return Wait.Pooled.Seconds(PauseSeconds);
                continue;
            }
            if (TrySpawnGuest(spawner, ref misses)) misses = 0;
        }
    }

    /// <summary>One try of a guest loop; a failed instantiation counts as a second miss.</summary>
    private bool TrySpawnGuest(AgentGuestSpawn spawner, ref int misses)
    {
        var stats = WorldStats;
        var rule = spawner.GetSpawnCount(stats);
        // No rule leaves nextSpawnTime alone, so the loop asks again on the next frame until its
        // misses bring the pause.
        if (rule is null) return false;
        var interval = rule.NextSpawnInterval.GetRandom();
        if (interval <= 0f) interval = spawner.SpawnInterval.GetRandom();
        // Set before the cap and the later steps can fail, so a full house or a missing item also
        // waits out the interval instead of retrying every frame.
        spawner.nextSpawnTime = ControllerGame.GameTime + interval;
        // Counts only agents on the list that came from this spawner; one that leaves the list
        // frees its place at once.
        if (CountOf(spawner) >= rule.MaxCount) return false;

        var item = spawner.GetSpawnItem(stats);
        if (item is null)
        {
            Log.Info(NoSpawnItem, this);
            return false;
        }
        Order? order = null;
        // Borrowed only for items that use orders. If no order can be built the spare goes back;
        // after that, the built order is what a failed spawn returns.
        var spare = item.UseOrder ? TakeSpareOrder() : null;
        if (item.UseOrder)
        {
            order = item.GetOrderFromList(item.Order, null, spare);
            if (order is null)
            {
                GiveBackSpareOrder(spare);
                Log.Warning(string.Format(CannotCreateOrder, item), this);
                return false;
            }
        }
        else
        {
            // Only a notice: the spawn goes on with a null order, and the definition is drawn
            // without one.
            Log.Warning(string.Format(DoesNotUseOrder, spawner.Name, item.Idx), this);
        }

        // The item's own definition wins over a random draw from the collection.
        var definition = item.AgentOverride ?? spawner.GuestCollection?.GetRandomAgent(order);
        Agent? agent = null;
        if (definition?.AgentAI?.Behaviour == AgentAI.AIBehaviour.WORKER)
        {
            agent = InstantiateGuest(AgentType.WORKER, definition, spawner, item);
        }
        else if (definition is not null)
        {
            agent = InstantiateGuest(AgentType.GUEST, definition, spawner, item);
            if (agent is not null) agent.Order = order;
        }
        if (agent is null)
        {
            GiveBackSpareOrder(order);
            Log.Warning(NoSpawnAgent, this);
            // The loop has already counted this try, so each such failure adds 2, and 15 in a row
            // reach the 30 that trigger the pause.
            misses++;
            return false;
        }
        if (order is not null && ReferenceEquals(agent.Order, order)) agent.SpawnOrder = order;

        agent.AgentAI?.NewDecision();
        // Item and rule are stamped only once an agent exists; failed tries leave both times as
        // they were.
        item.timeExecuted = ControllerGame.GameTime;
        rule.timeExecuted = ControllerGame.GameTime;
        OnAgentEntered(agent);
        return true;
    }

    /// <summary>
    /// Waits before its first try, using the spawner's interval until a rule draws a positive one.
    /// A draw of 0 or less keeps the last interval. Unlike the guest loop, it ends for good when no
    /// count rule applies.
    /// </summary>
    private IEnumerator ProtestorLoop(AgentGuestSpawn spawner)
    {
        var interval = spawner.SpawnInterval.GetRandom();
        while (true)
        {
            yield return Wait.Pooled.Seconds(interval);
            var stats = WorldStats;
            var rule = spawner.GetSpawnCount(stats);
            if (rule is null) yield break;
            var next = rule.NextSpawnInterval.GetRandom();
            if (next > 0f) interval = next;
            TrySpawnProtestor(spawner, rule, stats);
        }
    }

    /// <summary>
    /// A failed try is dropped silently, and the loop simply waits for its next interval.
    /// </summary>
    private void TrySpawnProtestor(AgentGuestSpawn spawner, SpawnCount rule, Stats? stats)
    {
        var item = spawner.GetSpawnItem(stats);
        if (item is null) return;
        var spare = TakeSpareOrder();
        var order = item.GetOrderFromList(item.Order, null, spare);
        if (order is null)
        {
            GiveBackSpareOrder(spare);
            return;
        }
        var definition = spawner.GuestCollection?.GetRandomAgent(order);
        var station = ProtestStation;
        // The cap comes from the protest station's current level, not from the rule's MaxCount. It
        // counts listed agents whose definition shares the same AgentAI object, whichever spawner
        // they came from: with a cap of 8, the 8th may enter and a 9th may not.
        if (definition is null || station?.CurrentLevel is not { } level || CountWithBehaviour(definition.AgentAI) >= level.QueueMaxAgentCount)
        {
            GiveBackSpareOrder(order);
            return;
        }
        var agent = InstantiateGuest(AgentType.GUEST, definition, spawner, item);
        if (agent is null)
        {
            GiveBackSpareOrder(order);
            return;
        }
        agent.AgentType = AgentType.GUEST;
        // The marcher's order is filled again for a later guest once it has gone, as a guest's is.
        agent.SpawnOrder = order;
        // Protestors arrive holding their signs.
        agent.AddOrderInHand(order);
        // The decision comes after the order is in hand, so the agent already carries its sign
        // when it first chooses what to do.
        agent.AgentAI?.NewDecision();
        OnAgentEntered(agent);
        item.timeExecuted = ControllerGame.GameTime;
        rule.timeExecuted = ControllerGame.GameTime;
    }

    /// <summary>
    /// Consults neither the guest switch, the protest line nor MaxCount: each order of the quest
    /// gets one try. The rule is fetched once and serves the whole quest, supplying intervals and
    /// taking the time stamps.
    /// </summary>
    private IEnumerator QuestLoop(QuestData quest, AgentGuestSpawn spawner)
    {
        var interval = spawner.SpawnInterval.GetRandom();
        // The orders are built already: a count rule used up by building them still lets their guests come.
        var rule = spawner.GetSpawnCount(WorldStats);
        for (var i = 0; i < quest.Orders.Count; i++)
        {
            // Without a rule this is 0, which keeps the spawner's interval.
            var next = rule?.NextSpawnInterval.GetRandom() ?? 0f;
            if (next > 0f) interval = next;
            // Drawn without an order, unlike the other loops, because the quest's order is
            // attached only afterwards.
            var definition = quest.SpawnItem?.AgentOverride ?? spawner.GuestCollection?.GetRandomAgent();
            Log.Info(SpawningQuestGuests, this);
            Log.Info(string.Format("Definition: {0}", definition), this);
            Log.Info(string.Format("Spawner: {0}", spawner), this);
            Log.Info(string.Format("Quest: {0}", quest.Def), this);
            var agent = InstantiateGuest(AgentType.GUEST, definition, spawner, quest.SpawnItem);
            if (agent is null)
            {
                // A guest that never came must not hold the quest open for good.
                quest.ForgiveOwed(quest.Orders[i].TotalProductCount());
                continue;
            }
            agent.Order = quest.Orders[i];
            agent.Quest = quest;
            // The same product count that is forgiven above when no guest comes.
            agent.QuestOwed = quest.Orders[i].TotalProductCount();
            agent.AgentAI?.NewDecision();
            OnAgentEntered(agent);
            if (quest.SpawnItem is not null) quest.SpawnItem.timeExecuted = ControllerGame.GameTime;
            if (rule is not null) rule.timeExecuted = ControllerGame.GameTime;
            // Waiting after the spawn is what lets the first guest come at once. A failed guest
            // skips the wait, so the next order is tried in the same frame.
            yield return Wait.Pooled.Seconds(interval);
        }
    }
}
