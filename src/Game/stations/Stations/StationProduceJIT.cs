/*
 * Makes one product per guest request, and only while the station is active if the level demands
 * that. Two kinds of task work together: ServeWorker keeps the station operating for as long as
 * its worker stays, while ServeRequest waits for activation and inputs, uses up the inputs, spends
 * the production time, hands the product over and takes the money. They share processingAgent,
 * through which a request reports each item to the operator, and stopProcessing, through which the
 * operator's answer ends the shift. An agent that is no IStationOperator can still keep the
 * station open, but counts no items.
 */
using System.Runtime.CompilerServices;
using System.Threading;
using Engine;

namespace Vantrel.Idle;

/// <summary>What a station needs from the agent that operates a just-in-time station (the signing writer).</summary>
public interface IStationOperator
{
    /// <summary>Sits down to work.</summary>
    void ProcessStart();

    /// <summary>Counts one item made; true once the operator has done its share.</summary>
    bool ProcessItem();

    /// <summary>Stands up again.</summary>
    void ProcessEnd();

    /// <summary>Seconds of game clock the operator may work; 0 or less for no limit.</summary>
    float SigningTime { get; }

    /// <summary>Whether guests still waiting for the product go home once the operator stops.</summary>
    bool ClientsLeaveOnDeactivation { get; }
}

/// <summary>Makes a product only when a guest asks for it and only while the station is operated, straight into the guest's hands.</summary>
public class StationProduceJIT : StationProcess
{
    /// <summary>
    /// Pause between two looks at activation or inputs, so a change can go unnoticed for up to this
    /// long.
    /// </summary>
    public const float WaitStep = 1f;
    /// <summary>
    /// Pause between two looks at whether the shift is over; a stop request takes effect at the
    /// next look, not at once.
    /// </summary>
    public const float OperatorCheckTime = 2f;
    public const float InputStepTime = 0.12f;
    public const float BubbleHideDelay = 0.3f;

    public List<Station> InputStations = new();
    /// <summary>
    /// Set by a guest's request when the operator has done its share, read by ServeWorker after
    /// each wait and reset when a new shift begins.
    /// </summary>
    private bool stopProcessing;
    /// <summary>
    /// Set only while an agent that implements IStationOperator is being served; null for other
    /// workers and between shifts.
    /// </summary>
    private Agent? processingAgent;
    private ChildLookup<BubbleProcess> _bubble;

    public Agent? ProcessingAgent => processingAgent;

    public override void OnLoaded(Station station)
    {
    }

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    /// <summary>
    /// The guest must have spent less time in its state than its patience. With a patience of 0, or
    /// no SpawnItem, the answer is false from the start; without an AI state the time counts as 0.
    /// </summary>
    public bool HasPatience(Agent? agent)
    {
        if (!agent.IsAlive()) return false;
        var state = agent!.AgentAI?.CurrentAIState;
        var patience = agent.SpawnItem?.PatienceInQueue ?? 0f;
        var inState = state is null ? 0.0 : state.TimeInState.TotalSeconds;
        return inState < patience;
    }

    /// <summary>
    /// Each input must lie in full on the one station the lookup returns; stocks are not added up.
    /// If 3 are needed and two stations hold 2 each, the answer is false. No inputs at all counts
    /// as satisfied.
    /// </summary>
    public bool HasRequiredProducts(Station station)
    {
        var inputs = station.CurrentLevel?.ProductionResourceItems;
        if (inputs is null || inputs.Count == 0) return true;
        for (var i = 0; i < inputs.Count; i++)
        {
            var entry = inputs[i];
            if (entry?.Product is not { } kind) continue;
            var source = GetInputStationWithProduct(kind);
            if (source is null || !source.Shelf.IsAlive() || source.Shelf!.GetProductCount(kind) < entry.Amount) return false;
        }
        return true;
    }

    public Station? GetInputStationWithProduct(ProductDef? product) => ProductFlights.InputStationWithProduct(InputStations, product);

    public void TransferAndDestroyProduct(Station station, Product? product, float delay) =>
        ProductFlights.TransferAndDestroy(station, Transform, product, delay);

    public override Task Process(Station station, Station.ProcessQueue processQueue) => ServeRequest(station, processQueue).AsTask();

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    protected internal override async ValueTask ServeRequest(Station station, Station.ProcessQueue processQueue)
    {
        var guest = processQueue.Agent;
        if (processQueue.ProcessType != Station.ProcessType.COLLECT || !guest.IsAlive() || guest!.Order is not { } order) return;
        var token = TokenOf(processQueue);
        var level = station.CurrentLevel;
        var kind = level?.GetProductionProduct();
        if (level is null || kind is null)
        {
            Log.Warning(string.Format("{0}: No Production Item defined", station), station);
            return;
        }
        // A guest whose order does not include this station's product is finished here, before any
        // waiting and before inputs are used.
        if (order.GetProductCount(kind) <= 0) return;
        // Levels that need no activation skip this loop. Otherwise the guest waits for the
        // operator, and leaves without product or payment once its patience is gone.
        while (!station.IsActive && level.ProcessActivationRequired)
        {
            if (!HasPatience(guest))
            {
                if (guest.AgentAI is { } ai)
                {
                    ai.Activity = AgentAI.AIActivity.EXIT;
                    ai.NewDecision();
                }
                return;
            }
            await StationWait.Seconds(WaitStep);
            // Station, guest and token can all change during a wait, so they are checked after it,
            // before either object is used again.
            if (token.IsCancellationRequested || !station.IsAlive() || !guest.IsAlive()) return;
        }
        while (!HasRequiredProducts(station))
        {
            await StationWait.Seconds(WaitStep);
            if (token.IsCancellationRequested || !station.IsAlive() || !guest.IsAlive()) return;
        }
        var inputs = level.ProductionResourceItems;
        for (var i = 0; inputs is not null && i < inputs.Count; i++)
        {
            var entry = inputs[i];
            if (entry?.Product is not { } input) continue;
            for (var n = 0; n < entry.Amount; n++)
            {
                // The source is looked up for every piece, because other requests can empty a
                // shelf during the waits between pieces. The check above therefore does not
                // guarantee that all pieces are still there.
                var source = GetInputStationWithProduct(input);
                var product = source is not null && source.Shelf.IsAlive() ? source.Shelf!.RemoveProduct(input) : null;
                // A missing input does not stop the product.
                if (product is null) break;
                TransferAndDestroyProduct(station, product, 0f);
                await StationWait.Seconds(InputStepTime);
                if (token.IsCancellationRequested || !station.IsAlive()) return;
            }
        }
        var bubble = _bubble.Get(this);
        bubble?.Init(kind);
        // The product exists from here on, before the production time has run. Each early return
        // below has to release it to the pool, and a new one added here must do the same.
        var made = ProductFlights.Create(station, kind, out _);
        // A kind without a template has been logged; nothing to hand over, nothing to pay for.
        if (made is null) return;
        // A negative production time becomes 0, and 0 skips both the bubble and the wait.
        var time = MathF.Max(0f, station.ProductionTime);
        var model = station.Model.IsAlive() ? station.Model : null;
        model?.ProductionBegin(time);
        if (time > 0f)
        {
            bubble?.SetActive(true, 0f);
            bubble?.Animate(0f, 1f, time);
            await StationWait.Seconds(time);
            if (token.IsCancellationRequested || !station.IsAlive() || !guest.IsAlive())
            {
                ProductPool.Release(made);
                if (bubble.IsAlive()) bubble!.SetActive(false, BubbleHideDelay);
                return;
            }
        }
        if (bubble.IsAlive()) bubble!.SetActive(false, BubbleHideDelay);
        if (model.IsAlive()) await model!.ProductionEndStep();
        // Reported before the guest is checked again, so an item counts towards the operator's
        // share even if the guest vanished in the meantime.
        if (processingAgent is IStationOperator op && op.ProcessItem()) stopProcessing = true;
        if (!guest.IsAlive())
        {
            ProductPool.Release(made);
            return;
        }
        guest.TransferProduct(made, 0f);
        // One product is made per request, so MoneyPerItem is paid once, whatever the size of the
        // order.
        station.AddMoney(level.MoneyPerItem, guest.Transform);
    }

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => ServeWorker(station, processQueue).AsTask();

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    protected internal override async ValueTask ServeWorker(Station station, Station.ProcessQueue processQueue)
    {
        var agent = processQueue.Agent;
        if (processQueue.ProcessType != Station.ProcessType.ACTION || !agent.IsAlive()) return;
        var token = TokenOf(processQueue);
        // Cleared at the start so that a stop left over from the previous shift does not end this
        // one.
        stopProcessing = false;
        var op = agent as IStationOperator;
        if (op is not null)
        {
            processingAgent = agent;
            op.ProcessStart();
        }
        var start = ControllerGame.GameTime;
        station.BeginOperating();
        try
        {
            while (true)
            {
                // Waiting comes first, so a shift lasts at least one interval. With both clocks at
                // the same pace, a SigningTime of 5 is noticed at the third look, after about 6
                // seconds.
                await StationWait.Seconds(OperatorCheckTime);
                if (stopProcessing) break;
                if (op is not null && op.SigningTime > 0f && ControllerGame.GameTime > start + op.SigningTime)
                {
                    Log.Info("Writer stopped signing. Time elapsed...", this);
                    break;
                }
                if (token.IsCancellationRequested || !station.IsAlive() || !agent!.IsAlive()) break;
            }
        }
        finally
        {
            // This cleanup runs however the shift ends, and each object is checked first because
            // its destruction may be the reason for the end. EndOperating pairs with the
            // BeginOperating above.
            if (op is not null && agent.IsAlive()) op.ProcessEnd();
            if (agent.IsAlive() && agent!.AgentAI is { } ai) ai.Activity = AgentAI.AIActivity.COMPLETE;
            if (station.IsAlive()) station.EndOperating();
            // Cleared only if it still names this agent, so a late ending does not wipe out an
            // operator who took over in the meantime.
            if (ReferenceEquals(processingAgent, agent)) processingAgent = null;
        }
        // Reached only after the station has stopped operating, and skipped when the shift ended
        // with an exception.
        if (op is { ClientsLeaveOnDeactivation: true } && station.IsAlive())
            ControllerGame.AgentManager?.ExitGuestsWithProductRequirement(station.CurrentLevel?.GetProductionProduct(), false);
    }
}
