/*
 * Turns a guest's activity into a chain of states. NewDecision switches on Activity, and the
 * branches that need a station ask the station manager for one and enter a queue state that holds
 * a process state. When no station is found, NoStation counts the failure in snoozeCount and
 * either wanders and snoozes before deciding again, or leaves. Some branches call NewActivity,
 * which re-enters NewDecision before it returns, so one call can pass through several activities.
 * Init has to run first, since a decision without a live agent does nothing. The static helpers
 * also serve AgentAIVIP.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// A guest's decisions: gather the order shelf by shelf, visit a desk when its rule says so, pay at a checkout when
/// its rule says so, then leave. Stations steer it only through its activity.
/// </summary>
public class AgentAIGuest : AgentAI
{
    public const string CannotFindDesk = "Cannot find free Desk for tag: ";
    public const string CannotFindCheckout = "Cannot find Checkout";

    /// <summary>
    /// SetPriority writes these to the agent's controller. They rank snoozing at 0, gathering from
    /// 0.9 to 1, paying at 5 and leaving at 10, so the jitter must stay below 1 to keep gathering
    /// above snoozing.
    /// </summary>
    public const float PriorityGather = 1f;
    public const float PriorityGatherJitter = 0.1f;
    public const float PriorityPay = 5f;
    public const float PriorityLeave = 10f;
    public const float PrioritySnooze = 0f;

    public StationTag? stationTagCheckout;
    public StationTag? stationTagDesk;
    [NotContent] public int snoozeCount;

    private Action? _decide;

    // The states of this guest's plans, kept from plan to plan so that deciding makes no new ones.
    private readonly KeptStates<AIState_Queue> _queues = new();
    private readonly KeptStates<AIState_Process> _processes = new();
    private readonly KeptStates<AIState_WalkTo> _walks = new();
    private readonly KeptStates<AIState_Exit> _exits = new();
    private readonly KeptStates<AIState_Wander> _wanders = new();
    private readonly KeptStates<AIState_Snooze> _snoozes = new();

    public override void Init(Agent agent)
    {
        base.Init(agent);
        // The delegate is bound to this copy, so it is made once and stays valid when the copy is
        // reused for another walker.
        _decide ??= NewDecision;
        snoozeCount = 0;
    }

    internal override bool Reuse(AgentAI asset)
    {
        // The exact type is required on both sides because a subclass could hold further fields
        // that this method would not restore.
        if (GetType() != typeof(AgentAIGuest) || asset.GetType() != typeof(AgentAIGuest)) return false;
        var guest = (AgentAIGuest)asset;
        ReuseBase(asset);
        stationTagCheckout = guest.stationTagCheckout;
        stationTagDesk = guest.stationTagDesk;
        snoozeCount = guest.snoozeCount;
        return true;
    }

    public override void NewDecision()
    {
        var agent = Agent;
        if (!agent.IsAlive()) return;
        switch (Activity)
        {
            case AIActivity.GATHER:
                Gather(agent!);
                break;
            case AIActivity.READ:
                Read(agent!);
                break;
            case AIActivity.PAY:
                Pay(agent!);
                break;
            case AIActivity.COMPLETE:
                SetPriority(agent!, PriorityLeave);
                // The guest is already in its leaving states when the manager hears of it; the
                // EXIT branch keeps the same order.
                Leave(this);
                ControllerGame.AgentManager?.OnAgentCompleted(agent!);
                snoozeCount = 0;
                break;
            case AIActivity.EXIT:
                SetPriority(agent!, PriorityLeave);
                Leave(this);
                ControllerGame.AgentManager?.OnAgentExit(agent!);
                snoozeCount = 0;
                break;
            case AIActivity.SNOOZE:
                // Only the priority and the count change here. No state is entered, so the current
                // one goes on running, as it does for activities that fall to the default.
                SetPriority(agent!, PrioritySnooze);
                snoozeCount = 0;
                break;
            case AIActivity.RECEIVE:
                snoozeCount = 0;
                if (MissingProduct(agent!) is null) NewActivity(AIActivity.READ);
                else Pause(this, _decide);
                break;
            default:
                snoozeCount = 0;
                break;
        }
    }

    private void Gather(Agent agent)
    {
        SetPriority(agent, GatherPriority());
        var product = MissingProduct(agent);
        if (product is null)
        {
            // Reached with the order covered or with no order at all. The desk wins over the
            // checkout: a rule with both VisitDesk and PayForOrder goes to READ first, and a
            // missing rule goes straight to COMPLETE.
            var rule = agent.SpawnItem;
            NewActivity(rule is { VisitDesk: true } ? AIActivity.READ
                : rule is { PayForOrder: true } ? AIActivity.PAY
                : AIActivity.COMPLETE);
            snoozeCount = 0;
            return;
        }
        if (TryServeAgain(this, product)) return;
        var station = ControllerGame.StationManager?.GetStationGuestShelfPickup(product);
        if (station is null)
        {
            NoStation(this, ref snoozeCount, _decide);
            return;
        }
        SetPriority(agent, GatherPriority());
        QueueAt(this, station, Station.ProcessType.COLLECT);
        snoozeCount = 0;
    }

    private void Read(Agent agent)
    {
        // The spawn rule's own desk tag wins over the tag of this behaviour. The priority is left
        // as the previous activity set it.
        var tag = agent.SpawnItem?.OverrideDeskTag ?? stationTagDesk;
        var desk = ControllerGame.StationManager?.GetStationDesk(tag, agent);
        if (desk is null)
        {
            Log.Info(CannotFindDesk + tag?.Name, agent.SceneObject);
            NoStation(this, ref snoozeCount, _decide);
            return;
        }
        QueueAt(this, desk, Station.ProcessType.UNDEFINED);
        snoozeCount = 0;
    }

    private void Pay(Agent agent)
    {
        SetPriority(agent, PriorityPay);
        var checkout = ControllerGame.StationManager?.GetStation(stationTagCheckout, null);
        if (checkout is null)
        {
            Log.Info(CannotFindCheckout, agent.SceneObject);
            NoStation(this, ref snoozeCount, _decide);
            return;
        }
        QueueAt(this, checkout, Station.ProcessType.UNDEFINED);
        snoozeCount = 0;
    }

    private static float GatherPriority() => PriorityGather - Rng.Range(0f, PriorityGatherJitter);

    /// <summary>The first order line the carried products do not cover; none without an order.</summary>
    internal static ProductDef? MissingProduct(Agent agent) =>
        agent.Order?.GetMissingProduct(agent.Carry.IsAlive() ? agent.Carry!.Products : null);

    internal static void SetPriority(Agent agent, float priority)
    {
        if (agent.Controller.IsAlive()) agent.Controller!.Priority = priority;
    }

    internal static void QueueAt(AgentAI ai, Station station, Station.ProcessType type)
    {
        if (ai is AgentAIGuest guest)
        {
            // The chain is built from its end, because the queue state needs the process state it
            // leads to. Set gives the kept states this plan's station and type. An AI that is not
            // a guest has no kept states and gets new ones below.
            var process = guest._processes.Take(ai, static () => new AIState_Process(null, Station.ProcessType.UNDEFINED)).Set(station, type);
            ai.GoToState(guest._queues.Take(ai, static () => new AIState_Queue(null, null)).Set(station, process));
            return;
        }
        ai.GoToState(new AIState_Queue(station, new AIState_Process(station, type)));
    }

    internal static void Leave(AgentAI ai)
    {
        var exit = ControllerGame.StationManager?.GetStation(ai.stationTagExit, null);
        // Without an exit station a guest also takes the path below, with a new walk state that
        // has no station and an exit state after it.
        if (ai is AgentAIGuest guest && exit is not null)
        {
            var leave = guest._exits.Take(ai, static () => new AIState_Exit());
            ai.GoToState(guest._walks.Take(ai, exit, static at => new AIState_WalkTo(at, null)).Set(exit, leave));
            return;
        }
        ai.GoToState(new AIState_WalkTo(exit, new AIState_Exit()));
    }

    internal static void Pause(AgentAI ai, Action? decide)
    {
        if (ai is AgentAIGuest guest)
        {
            var snooze = guest._snoozes.Take(ai, static () => new AIState_Snooze(null)).Set(decide);
            ai.GoToState(guest._wanders.Take(ai, static () => new AIState_Wander(null, true)).Set(snooze, true));
            return;
        }
        ai.GoToState(new AIState_Wander(new AIState_Snooze(decide), true));
    }

    /// <summary>Served at this shelf and it can give the missing product too: asked again there without walking.</summary>
    internal static bool TryServeAgain(AgentAI ai, ProductDef product)
    {
        // Only a collecting process counts, so a guest at a desk or checkout, whose type is
        // UNDEFINED, never matches.
        if (ai.CurrentAIState is not AIState_Process { Type: Station.ProcessType.COLLECT } process) return false;
        var level = process.station.IsAlive() ? process.station!.CurrentLevel : null;
        if (level is null || !level.CanPickup(product, AgentType.GUEST)) return false;
        // The state is run again in place, not through GoToState, so it is neither left nor
        // entered and OnAIStateChanged stays silent.
        process.Process(ai);
        return true;
    }

    /// <summary>No station to go to: pause, or leave once the rule's number of failed searches in a row is passed.</summary>
    internal static void NoStation(AgentAI ai, ref int snoozeCount, Action? decide)
    {
        // With a limit of 2 the first and second failures pause and the third leaves; with 0 the
        // first one leaves. A negative limit or a missing rule pauses each time and counts
        // nothing.
        var limit = ai.Agent?.SpawnItem?.PatienceQueueWait ?? -1;
        if (limit >= 0)
        {
            snoozeCount++;
            if (snoozeCount > limit)
            {
                ai.NewActivity(AIActivity.EXIT);
                return;
            }
        }
        Pause(ai, decide);
    }
}
