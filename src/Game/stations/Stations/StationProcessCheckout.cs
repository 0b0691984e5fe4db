/*
 * Takes payment from one guest at a time. ServeRequest admits guests whose activity is PAY, Serve
 * moves their products one by one from the carry to the station's shelf and back, and Finish
 * settles the visit. Serve first waits while a station that needs activation is inactive, then
 * paces the moves with StepTime and shows progress in a bubble. Finish follows completion,
 * cancellation and lost patience alike, so products left on the shelf go back to a living guest
 * before money is counted. The bubble and its log line are cached between guests.
 */
using System.Runtime.CompilerServices;
using System.Threading;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// The checkout: a paying guest puts its products on the counter, gets them back and pays per product carried,
/// then completes its visit. The counter (the station's shelf) is empty between guests.
/// </summary>
public class StationProcessCheckout : StationProcess
{
    public const string LogPrefix = "#Station Process Checkout# ";
    public const float StartDelay = 0.2f;
    public const float StepMin = 0.06f;
    public const float StepMax = 0.2f;
    public const float BubbleHideDelay = 0.3f;

    private BubbleProcess? _bubble;
    /// <summary>
    /// Kept apart from the field because null is a possible search result; without it, a station
    /// that has no bubble would search its children for every guest.
    /// </summary>
    private bool _bubbleSearched;
    /// <summary>
    /// The definition that _moneyLine was built for; the text is joined again only when a different
    /// object turns up.
    /// </summary>
    private ProductDef? _loggedMoney;
    private string? _moneyLine;

    public override void OnLoaded(Station station)
    {
    }

    public override Task Process(Station station, Station.ProcessQueue processQueue) => ServeRequest(station, processQueue).AsTask();

    protected internal override ValueTask ServeRequest(Station station, Station.ProcessQueue processQueue)
    {
        var agent = processQueue.Agent;
        if (!agent.IsAlive() || agent!.AgentAI is not { Activity: AgentAI.AIActivity.PAY }) return default;
        return Serve(station, agent, TokenOf(processQueue));
    }

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) => Task.CompletedTask;

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => Task.CompletedTask;

    /// <summary>The time of one hand-over step: the processing time after the first pause, spread over every move there and back.</summary>
    public static float StepTime(float guestProcessingTime, int carried)
    {
        // Each product moves twice, hence the factor 2: 1.1 seconds and 3 products give 0.9 / 6 =
        // 0.15 per step. With nothing carried, the float division yields infinity or NaN rather
        // than an exception; NaN fails both comparisons, so it needs its own test and becomes
        // StepMin.
        var seconds = (guestProcessingTime - StartDelay) / (2f * carried);
        if (float.IsNaN(seconds) || seconds < StepMin) return StepMin;
        return seconds > StepMax ? StepMax : seconds;
    }

    private BubbleProcess? Bubble
    {
        get
        {
            if (!_bubbleSearched)
            {
                _bubble = GetComponentInChildren<BubbleProcess>(true);
                _bubbleSearched = true;
            }
            return _bubble.IsAlive() ? _bubble : null;
        }
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask Serve(Station station, Agent agent, CancellationToken token)
    {
        // one reusable wait for every step of this service
        var wait = RequestFrameWait.Rent(station);
        try
        {
            if (station.Model.IsAlive()) station.Model!.OnProcessGuestStart.Invoke();
            var bubble = Bubble;
            if (bubble is not null)
            {
                var money = ControllerGame.Level?.ProductCollection?.ProductMoney;
                if (money is not null)
                {
                    if (!ReferenceEquals(_loggedMoney, money)) (_loggedMoney, _moneyLine) = (money, LogPrefix + money.Name + " product money");
                    Log.Info(_moneyLine!, this);
                }
                bubble.Init(money);
                bubble.ProcessPercent = 0f;
            }
            var first = true;
            while (!token.IsCancellationRequested && agent.IsAlive())
            {
                if (!station.IsActive && station.CurrentLevel is { ProcessActivationRequired: true })
                {
                    // Checked again each frame, so the guest is either served once the station
                    // turns active or told to leave when its patience runs out. Finish takes no
                    // money from a guest whose activity is EXIT.
                    if (StationProcessShelf.HasPatience(agent))
                    {
                        await wait.NextFrame();
                        continue;
                    }
                    agent.AgentAI?.NewActivity(AgentAI.AIActivity.EXIT);
                    break;
                }
                if (first)
                {
                    await wait.Seconds(StartDelay);
                    if (token.IsCancellationRequested) break;
                    bubble?.SetActive(true, 0f);
                    first = false;
                }
                // Counted once, before anything moves, since the carry empties during the first
                // loop: 3 products give 6 steps, k runs from 0 to 5 and the bubble ends at 6/6.
                var carried = Carried(agent);
                var seconds = StepTime(station.CurrentLevel?.GuestProcessingTime ?? 0f, carried);
                var total = 2 * carried;
                var k = 0;
                var cancelled = false;
                while (!cancelled && agent.IsAlive() && agent.Carry.IsAlive() && agent.Carry!.TotalProductCount > 0 && station.Shelf.IsAlive())
                {
                    station.Shelf!.TransferProduct(agent.Carry.RemoveProduct(null), 0f);
                    await Step(wait, bubble, seconds, k++, total);
                    // Looked at after the step, so a product already taken from the guest is on
                    // the shelf, where Finish can find it.
                    cancelled = token.IsCancellationRequested;
                }
                while (!cancelled && agent.IsAlive() && station.Shelf.IsAlive() && !station.Shelf!.IsEmpty)
                {
                    agent.TransferProduct(station.Shelf.RemoveProduct(null), 0f);
                    await Step(wait, bubble, seconds, k++, total);
                    cancelled = token.IsCancellationRequested;
                }
                break;
            }
            Finish(station, agent, bubble);
        }
        finally
        {
            wait.Return();
        }
    }

    private static RequestFrameWait Step(RequestFrameWait wait, BubbleProcess? bubble, float seconds, int k, int total)
    {
        // total is 0 when the guest arrives with nothing but the shelf holds products; the test
        // keeps 0/0 out of the bubble.
        if (bubble.IsAlive() && total > 0) bubble!.Animate((float)k / total, (float)(k + 1) / total, seconds);
        return wait.Seconds(seconds);
    }

    private static void Finish(Station station, Agent agent, BubbleProcess? bubble)
    {
        if (bubble.IsAlive()) bubble!.SetActive(false, BubbleHideDelay);
        // The hand-back has to precede the payment below, which multiplies by what the guest
        // carries at that moment: a cancelled service with 1 product in hand and 2 returned from
        // the shelf charges for 3.
        if (agent.IsAlive() && agent.Carry.IsAlive() && station.Shelf.IsAlive())
        {
            var handedBack = ListPool<Product>.Get();
            station.Shelf!.RemoveProductsInto(null, StationShelf.HandOverMax, handedBack);
            if (handedBack.Count > 0) agent.Carry!.AddProducts(handedBack);
            ListPool<Product>.Release(handedBack);
        }
        if (station.Model.IsAlive()) station.Model!.OnProcessGuestEnd.Invoke();
        if (!agent.IsAlive() || agent.AgentAI is not { } ai || ai.Activity == AgentAI.AIActivity.EXIT) return;
        ai.Activity = AgentAI.AIActivity.COMPLETE;
        station.AddMoney((station.CurrentLevel?.MoneyPerItem ?? 0) * Carried(agent), agent.Transform);
    }

    private static int Carried(Agent agent) => agent.Carry.IsAlive() ? agent.Carry!.TotalProductCount : 0;
}
