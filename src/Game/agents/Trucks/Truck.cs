/*
 * Keeps the state of one pooled truck during a trip, while a TruckProcess component chosen in Init
 * does the driving. TruckManager.AddTruck fills NextOrder, calls Init, then places the truck and
 * sets TruckAhead; from then on Update hands each frame to the process. Destroy lets go of the
 * order, load, process and manager before the base class takes over. The order object, the process
 * components and the carry delegate stay with the body for its next trip.
 */
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// A pooled agent that drives one road to its station: a delivery truck brings its load onto the station's shelf, a
/// pick-up truck waits for one line of products and pays for them. Its process strategy moves it every frame.
/// </summary>
public class Truck : Agent
{
    public const string ParamOpened = "opened";

    public enum TruckState
    {
        APPROACH = 0,
        BACKING = 1,
        WAITING = 2,
        LEAVING = 3,
    }

    [NotContent] public TruckManager? manager;
    [NotContent] public TruckState State;
    [NotContent] public float Path;
    /// <summary>
    /// Null if the road was empty on entry; RemoveTruck also nulls it once that truck leaves,
    /// without linking to the one further ahead.
    /// </summary>
    [NotContent] public Truck? TruckAhead;
    [NotContent] public Animator? Animator;
    public RendererChannel? backLights;
    public Material? backLightsOn;
    public Material? backLightsOff;
    public AudioSource? audioReverse;
    [NotContent] public new TruckDefinition? Definition;
    [NotContent] public Station.ProcessType ProcessType;
    [NotContent] public TruckProcess? Process;
    [NotContent] public float followVelocity;
    public float eps = 0.01f;

    // The body's own parts, kept from trip to trip of the pooled truck.
    private TruckCollectProcess? _collect;
    private TruckDeliveryProcess? _delivery;
    private Action? _onCarryUpdated;
    private Order? _load;

    /// <summary>The truck's own order, emptied for the next trip: a pooled truck fills it again instead of taking a new one.</summary>
    internal Order NextOrder()
    {
        _load ??= new Order();
        // Wipes the object the last trip used, so call this only when nobody still reads that
        // order.
        _load.Clear();
        return _load;
    }

    public void Init(TruckManager manager, TruckDefinition? definition, Station.ProcessType processType, Order? order)
    {
        ProcessType = processType;
        // Each strategy is added on the first trip that needs it and reused while alive; any other
        // type leaves Process null and the truck stands still.
        Process = processType switch
        {
            Station.ProcessType.COLLECT => _collect.IsAlive() ? _collect : _collect = AddComponent<TruckCollectProcess>(),
            Station.ProcessType.DEPOSIT => _delivery.IsAlive() ? _delivery : _delivery = AddComponent<TruckDeliveryProcess>(),
            _ => null,
        };
        // Runs before State, Path and Order are set, so Begin must not read them from the truck.
        Process?.Begin();
        Definition = definition;
        AgentType = AgentType.WORKER;
        Animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        // A reused body may still have its door flag set from the last stop.
        if (Animator.IsAlive()) Animator!.SetBool(ParamOpened, false);
        this.manager = manager;
        State = TruckState.APPROACH;
        Path = 0f;
        followVelocity = manager.TruckSpeed;
        Order = order;
        if (Bubble.IsAlive())
        {
            Bubble!.Init(this);
            if (processType == Station.ProcessType.COLLECT)
            {
                Bubble.SceneObject.SetActive(true);
                Bubble.OnActivityChanged(AgentAI.AIActivity.GATHER);
            }
            else
            {
                Bubble.SceneObject.SetActive(false);
            }
        }
        if (Carry.IsAlive())
        {
            Carry!.Init(this, null);
            _onCarryUpdated ??= OnCarryUpdated;
            // Removing first keeps a single subscription if Init runs twice without a Destroy
            // between.
            Carry.OnCarryUpdated.RemoveListener(_onCarryUpdated);
            Carry.OnCarryUpdated.AddListener(_onCarryUpdated);
        }
        // Needs the carry bound and listened to by now, so that changes made by loading are heard.
        if (processType == Station.ProcessType.DEPOSIT && order is not null) LoadOrder(order);
        // Listeners run before AddTruck has placed the truck or set TruckAhead.
        OnOrderUpdated.Invoke();
    }

    // The delivery's load lands on the truck shelf at once, without jumps.
    private void LoadOrder(Order order)
    {
        var made = ListPool<Product>.Get();
        var lines = order.ProductsOrder;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (line.Product?.Template is not { } template) continue;
            for (var n = 0; n < line.Count; n++)
            {
                if (ProductPool.Make(line.Product, null) is { } product) made.Add(product);
            }
        }
        if (Carry.IsAlive()) Carry!.AddProducts(made);
        ListPool<Product>.Release(made);
    }

    /// <summary>
    /// Leaves the manager's list alone: RemoveTruck takes the truck off first, and
    /// TruckManager.Destroy clears the list afterwards.
    /// </summary>
    public override void Destroy()
    {
        if (audioReverse.IsAlive()) audioReverse!.Stop();
        Order = null;
        State = TruckState.APPROACH;
        Path = 0f;
        TruckAhead = null;
        if (Carry.IsAlive())
        {
            // Comes before the products go, so emptying the bed does not call back into this
            // truck.
            if (_onCarryUpdated is not null) Carry!.OnCarryUpdated.RemoveListener(_onCarryUpdated);
            Carry!.DestroyProducts();
        }
        if (Process.IsAlive()) Process!.End(this);
        Process = null;
        if (Bubble.IsAlive()) Bubble!.HideImmediately();
        manager = null;
        base.Destroy();
    }

    protected override void Update()
    {
        // A pooled truck has neither, so it idles until the next Init.
        if (manager.IsAlive() && Process.IsAlive()) Process!.Process(this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        followVelocity = 0f;
        Engine.Diagnostics.Log.Info("OnCollision enter", this);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        followVelocity = 0f;
        Engine.Diagnostics.Log.Info("OnCollision stay", this);
    }
}
