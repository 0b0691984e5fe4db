/*
 * Runs a cycle of gathering, depositing and snoozing in which each phase names the next through
 * Activity. NewDecision first sees to an order, then branches on Activity; a branch either gives
 * GoToState a walk and what follows it, or passes on to another activity when it finds no station,
 * guest or product. OnSnoozeEnd closes the cycle by choosing ACTION, DEPOSIT or GATHER from the
 * worker type and the load. GoToState keeps snoozeCount, from which Snooze and Deposit read how
 * long the waiting has lasted.
 */
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// A hired worker: fetches products from pickup stations and takes them to drop stations or straight to guests,
/// or performs the action of action stations. Waiting phases are one-second snoozes.
/// </summary>
public class AgentAIWorker : AgentAI
{
    public StationTag? stationTagTrash;
    public AgentWorkerType WorkerType;
    public List<StationTag> AllowedPickup = new();
    public List<StationTag> AllowedDrop = new();
    public List<StationTag> AllowedAction = new();
    /// <summary>
    /// AllowedProducts narrows the product search only while this is on; when off, null is passed
    /// instead.
    /// </summary>
    public bool FilterByProduct;
    public List<ProductDef> AllowedProducts = new();
    [NotContent] public int snoozeCount;

    private Action? _onSnoozeEnd;
    private Order? _order;
    private readonly List<Station> _trash = new();
    private readonly KeptStates<AIState_WorkerWalkTo> _walks = new();
    private readonly KeptStates<AIState_Process> _processes = new();
    private readonly KeptStates<AIState_Snooze> _snoozes = new();
    private readonly KeptStates<AIState_WalkNearby> _strolls = new();
    private readonly KeptStates<AIState_WorkerWalkUpTo> _walkUps = new();
    private AIState_Exit? _exit;

    private static StationManager? Stations => ControllerGame.StationManager;

    public override void GoToState(AIState? nextState)
    {
        // Set before the base call, so anything the base runs already sees the new count. A stroll
        // is not a snooze and gives 0.
        snoozeCount = nextState is AIState_Snooze ? snoozeCount + 1 : 0;
        base.GoToState(nextState);
    }

    public override void NewDecision()
    {
        var agent = Agent;
        if (agent is null) return;
        // COMPLETE and ACTION must not reach SetUp, which turns Activity into GATHER. The product
        // is searched for only while there is no order, so a worker keeps its product until
        // something clears agent.Order.
        if (Activity != AIActivity.COMPLETE && Activity != AIActivity.ACTION && agent.Order is null)
        {
            var product = Stations?.GetWorkerProduct(AllowedPickup, AllowedDrop, FilterByProduct ? AllowedProducts : null);
            WorkerOrders.SetUp(this, agent, product, ref _order);
        }
        switch (Activity)
        {
            case AIActivity.GATHER:
                Gather(agent);
                break;
            case AIActivity.DEPOSIT:
                Deposit(agent);
                break;
            case AIActivity.COMPLETE:
            {
                var exit = Stations?.GetStation(stationTagExit, null);
                GoToState(_walks.Take(this, static () => new AIState_WorkerWalkTo()).Set(exit, _exit ??= new AIState_Exit()));
                ControllerGame.AgentManager?.OnAgentCompleted(agent);
                break;
            }
            case AIActivity.SNOOZE:
                Snooze(agent);
                break;
            case AIActivity.ACTION:
                StationPlan(Stations?.GetStationWorkerAction(AllowedAction), Station.ProcessType.ACTION);
                break;
            default:
                // Dropping the order makes SetUp choose GATHER on the second pass, so this branch
                // is not entered twice.
                agent.Order = null;
                NewDecision();
                break;
        }
    }

    public void Bailout() => WorkerOrders.StartOver(this);

    private void Gather(Agent agent)
    {
        var carried = agent.Carry.IsAlive() ? agent.Carry!.Products : null;
        var product = agent.Order?.GetMissingProduct(carried);
        var carrying = agent.Carry.IsAlive() && agent.Carry!.TotalProductCount > 0;
        // Nothing to fetch and nothing in hand: wait for work instead of looking for somewhere to put nothing, which
        // without a bin starts the gathering over and over within the frame.
        if (product is null && !carrying)
        {
            NewActivity(AIActivity.SNOOZE);
            return;
        }
        // Anything in hand goes to be deposited first, also a short fetch.
        if (product is null || carrying)
        {
            NewActivity(AIActivity.DEPOSIT);
            return;
        }
        StationPlan(Stations?.GetStationWorkerPickup(product, AllowedPickup), Station.ProcessType.COLLECT);
    }

    private void Deposit(Agent agent)
    {
        switch (WorkerType)
        {
            case AgentWorkerType.TRANSFER_BETWEEN_STATIONS:
            {
                var top = agent.Carry.IsAlive() ? agent.Carry!.GetTopProduct() : null;
                var drop = Stations?.GetStationWorkerDrop(top, AllowedDrop);
                // No drop at counts 0, 1 and 2 means another snooze; at 3 the load goes to the
                // nearest trash station instead. The drop is looked up on each pass, so one that
                // opens up meanwhile still wins.
                if (drop is null && snoozeCount <= 2)
                {
                    NewActivity(AIActivity.SNOOZE);
                    return;
                }
                var target = drop ?? NearestTrash(agent);
                if (target is null)
                {
                    // With neither drop nor trash the load is destroyed, so the worker does not
                    // stay stuck holding it.
                    Bailout();
                    return;
                }
                StationPlan(target, Station.ProcessType.DEPOSIT);
                break;
            }
            case AgentWorkerType.DELIVER_TO_GUESTS:
            {
                var guest = ControllerGame.GetGuestAccepting(agent.Carry.IsAlive() ? agent.Carry!.Products : null);
                if (guest is not null) GoToState(_walkUps.Take(this, static () => new AIState_WorkerWalkUpTo(null)).Set(guest));
                else NewActivity(AIActivity.SNOOZE);
                break;
            }
        }
    }

    /// <summary>
    /// Picks among the trash stations with a live shelf, using _trash as a scratch list that is
    /// cleared afterwards so it holds on to no station.
    /// </summary>
    private Station? NearestTrash(Agent agent)
    {
        var all = Stations?.GetStations(stationTagTrash, null);
        _trash.Clear();
        if (all is not null)
            for (var i = 0; i < all.Count; i++)
                if (all[i].Shelf.IsAlive()) _trash.Add(all[i]);
        var nearest = Utilities.GetClosest(_trash, agent.Transform.Position);
        _trash.Clear();
        return nearest;
    }

    private void Snooze(Agent agent)
    {
        _onSnoozeEnd ??= OnSnoozeEnd;
        var snooze = _snoozes.Take(this, static () => new AIState_Snooze(null)).Set(_onSnoozeEnd);
        // With the count at 0 a stroll comes before the snooze; at 1 or more the worker snoozes
        // where it stands.
        if (snoozeCount == 0) GoToState(_strolls.Take(this, static () => new AIState_WalkNearby()).Set(agent.Transform.Position, 2f, snooze, false));
        else GoToState(snooze);
    }

    private void OnSnoozeEnd()
    {
        var agent = Agent;
        if (agent is null) return;
        if (WorkerType == AgentWorkerType.ACTIONEER)
        {
            NewActivity(AIActivity.ACTION);
            return;
        }
        // Still loaded, the worker keeps its order and tries to deposit again.
        if (agent.Carry.IsAlive() && agent.Carry!.TotalProductCount > 0)
        {
            NewActivity(AIActivity.DEPOSIT);
            return;
        }
        // Empty-handed, it drops the order so that NewDecision searches for a product afresh
        // instead of keeping one that may have no pickup.
        agent.Order = null;
        NewActivity(AIActivity.GATHER);
    }

    private void StationPlan(Station? station, Station.ProcessType type)
    {
        // A search that found no station ends in a snooze, so it is repeated only after the wait.
        if (station is null)
        {
            NewActivity(AIActivity.SNOOZE);
            return;
        }
        var process = _processes.Take(this, static () => new AIState_Process(null, Station.ProcessType.UNDEFINED)).Set(station, type);
        GoToState(_walks.Take(this, static () => new AIState_WorkerWalkTo()).Set(station, process));
    }
}
