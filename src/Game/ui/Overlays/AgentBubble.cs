/*
 * Turns an agent's activity into pooled bubble rows and animates the canvas that carries them.
 * Init binds an agent and listens to its AI; activity and state changes reach OnActivityChanged,
 * which follows the order through OnOrderUpdated, shows one icon through SetBubble, or hides the
 * bubble. Hide and a timed Show finish in OnHidden, which deactivates the object and returns the
 * rows. These paths share the _shown flag, the items list and the two tweens, so a change to one
 * has to be checked against the others.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The status bubble over an agent or a truck: what it still has to collect, or one status icon for a while.</summary>
public class AgentBubble : Component
{
    public const string KeyItemProduct = "AgentBubbleItemProduct";
    public const string KeyItemSprite = "AgentBubbleItemSprite";
    public const float ShowTime = 0.8f;
    public const float HideTime = 0.3f;
    public const float HiddenRowDelay = 0.5f;

    [NotContent] protected Camera? MainCamera;
    [NotContent] private bool _shown;
    [NotContent] protected Agent? agent;
    /// <summary>The world-space canvas that pops and turns; the bubble's own object when not set.</summary>
    [Field] private Transform? _canvas = null;
    public Transform? Content;
    [NotContent] private readonly List<AgentBubbleItem> items = new();
    /// <summary>
    /// The canvas's full size, not a shrunken state: one canvas unit measures 0.01 of its parent's
    /// unit. Pop-ins grow from zero to this.
    /// </summary>
    [NotContent] private Vector3 _targetScale = new(0.01f);
    [NotContent] private Tween tweenScaling;
    /// <summary>
    /// Kept apart from tweenScaling because a timed bubble has both at once: the pop-in running and
    /// the pop-out waiting.
    /// </summary>
    [NotContent] private Tween _pendingHide;
    public ParticleSystem? snoozeHolder;
    public bool ShowOnlyFirstProduct = true;

    [NotContent] private AgentAI? _ai;
    [NotContent] private bool _followsOrder;
    [NotContent] private readonly Action _onOrderUpdated;
    [NotContent] private readonly Action _onStateChanged;
    [NotContent] private readonly Action<AgentAI.AIActivity> _onActivityChanged;
    [NotContent] private readonly Action _onHidden;
    [NotContent] private readonly Action _onHideStarted;

    /// <summary>
    /// Each delegate is made once, so adding and removing listeners uses the same instance and
    /// allocates nothing per event.
    /// </summary>
    public AgentBubble()
    {
        _onOrderUpdated = OnOrderUpdated;
        _onStateChanged = OnAIStateChanged;
        _onActivityChanged = OnActivityChanged;
        _onHidden = OnHidden;
        // Clearing the flag as the timed pop-out starts lets a Show during the shrink begin a new
        // pop-in.
        _onHideStarted = () => _shown = false;
    }

    public Agent? Agent => agent;

    /// <summary>Whether the bubble counts as shown: set when a pop-in starts, cleared when a pop-out starts.</summary>
    public bool IsShown => _shown;

    /// <summary>Whether the bubble follows the agent's order.</summary>
    public bool ShowsOrder => _followsOrder;

    /// <summary>The rows now present, in display order.</summary>
    public IReadOnlyList<AgentBubbleItem> Items => items;

    private Transform Canvas => _canvas ?? Transform;

    /// <summary>The collection in use: the truck's kind for a truck, else the agent's definition's.</summary>
    public virtual AgentBubbleCollection? BubbleCollection =>
        agent is Truck truck ? truck.Definition?.BubbleCollection : ((AgentBase?)agent)?.Definition?.BubbleCollection;

    public void Init(Agent agent)
    {
        Bind(agent);
        _ai = agent.AgentAI;
        if (_ai is not null)
        {
            _ai.OnActivityChange.AddListener(_onActivityChanged);
            _ai.OnAIStateChanged.AddListener(_onStateChanged);
        }
    }

    protected void Bind(Agent agent)
    {
        // Detaches from the earlier agent while its reference is still held; after the next line
        // its listeners could no longer be removed.
        Release();
        this.agent = agent;
        MainCamera = Camera.Main;
        if (snoozeHolder.IsAlive())
        {
            // The puff's first letters come out in play; their room is made while the agent is spawned.
            snoozeHolder!.Reserve(snoozeHolder.MaxParticles);
            snoozeHolder.Stop(true);
            snoozeHolder.Clear(true);
        }
        _shown = false;
        _targetScale = new Vector3(0.01f);
        SceneObject.SetActive(false);
    }

    public void OnActivityChanged(AgentAI.AIActivity aiActivity)
    {
        // An agent torn down with its scene may still change activity after its bubble is gone.
        if (agent is null || !Canvas.IsAlive()) return;
        // Runs before the switch so that a repeated GATHER or RECEIVE does not add the order
        // listener twice, and other activities stop reacting to the order.
        StopFollowingOrder();
        UpdateSnooze();
        switch (aiActivity)
        {
            case AgentAI.AIActivity.GATHER:
            case AgentAI.AIActivity.RECEIVE:
                agent.OnOrderUpdated.AddListener(_onOrderUpdated);
                _followsOrder = true;
                // Clears a status icon left from the previous activity. It also makes the update
                // below start from zero rows, so an order with nothing left to collect does not
                // announce completion on entry.
                ReturnRows();
                // Draws the order as it stands now instead of waiting for its next change.
                OnOrderUpdated();
                break;
            case AgentAI.AIActivity.PAY: SetEntry(BubbleCollection?.BubbleCheckout); break;
            case AgentAI.AIActivity.COMPLETE: SetEntry(BubbleCollection?.BubbleCompleted); break;
            case AgentAI.AIActivity.EXIT: SetEntry(BubbleCollection?.BubbleExit); break;
            case AgentAI.AIActivity.PET: SetEntry(BubbleCollection?.BubbleSatisfy); break;
            default: Hide(0f); break;
        }
    }

    private void SetEntry(PersonBubble? entry)
    {
        // Without a collection the bubble keeps whatever it shows.
        if (entry is not null) SetBubble(entry);
    }

    /// <summary>
    /// Replays the current activity, because the snooze effect depends on the AI state and not on
    /// the activity. Rows are therefore rebuilt even when the activity is the same.
    /// </summary>
    private void OnAIStateChanged()
    {
        if (_ai is not null) OnActivityChanged(_ai.Activity);
    }

    /// <summary>The same as a state change; for bindings authored on a waiting line's events.</summary>
    public void OnQueueStateUpdated() => OnAIStateChanged();

    private void UpdateSnooze()
    {
        if (!snoozeHolder.IsAlive()) return;
        var state = agent?.AgentAI?.CurrentAIState;
        if (state is AIState_Wander or AIState_Snooze)
        {
            // Started only when not already playing, since this runs on each activity or state
            // change.
            if (!snoozeHolder!.IsPlaying) snoozeHolder.Play(true);
        }
        else if (snoozeHolder!.IsPlaying) snoozeHolder.Stop(true);
    }

    private void OnOrderUpdated()
    {
        var order = agent?.Order;
        if (order is null) return;
        // Taken before rows are removed, to tell an order finished by this update from one that
        // had no rows.
        var earlier = items.Count;
        var carry = agent!.Carry.IsAlive() ? agent.Carry : null;
        var lines = order.ProductsOrder;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var row = FindRow(line.Product);
            var carried = carry?.GetProductCount(line.Product) ?? 0;
            // A line for all gives -1 while nothing is carried and 0 once anything is. Otherwise
            // this is the shortfall, never below zero: 5 wanted with 2 carried leaves 3, with 7
            // carried leaves 0.
            var remaining = line.All ? (carried <= 0 ? -1 : 0) : Math.Max(0, line.Count - carried);
            if (remaining == 0)
            {
                if (row is not null)
                {
                    items.Remove(row);
                    row.Destroy();
                }
            }
            else if (row is null)
            {
                var made = Pooler.Spawn<AgentBubbleItem>(KeyItemProduct, Content ?? Canvas);
                // A row added to a hidden bubble waits 0.5 s while the canvas pops in; in a
                // visible bubble it appears without delay.
                if (made is not null) items.Add(made.Init(line.Product, remaining, _shown ? 0f : HiddenRowDelay));
            }
            else row.SetCount(remaining);
        }
        // Runs after removals and additions: when the first row goes, the next moves to index 0
        // and is activated here.
        for (var i = 0; i < items.Count; i++)
        {
            var active = i == 0 || !ShowOnlyFirstProduct;
            if (items[i].SceneObject.ActiveSelf != active) items[i].SceneObject.SetActive(active);
        }
        // Open rows keep the bubble up with no time limit. The completion icon comes only when
        // this update removed the last row.
        if (items.Count > 0) Show(0f);
        else if (earlier > 0 && BubbleCollection is { } collection) SetBubble(collection.BubbleGatherCompleted);
    }

    private AgentBubbleItem? FindRow(ProductDef? product)
    {
        if (product is null) return null;
        for (var i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i].product, product)) return items[i];
        return null;
    }

    private void SetBubble(PersonBubble bubble)
    {
        ReturnRows();
        // An entry without an icon means no bubble for this activity, so the current one is
        // hidden.
        if (bubble.Icon is null)
        {
            Hide(0f);
            return;
        }
        var made = Pooler.Spawn<AgentBubbleItem>(KeyItemSprite, Content ?? Canvas);
        if (made is not null) items.Add(made.Init(bubble.Icon, 0f));
        Show(bubble.Time);
    }

    /// <summary>Pops the bubble in; with a time it pops out that much later, replacing a pop-out still waiting.</summary>
    public void Show(float time)
    {
        // Newer content never goes with an older pop-out.
        _pendingHide.Kill();
        // A bubble already up keeps its scale, so new content does not replay the pop-in.
        if (!_shown)
        {
            _shown = true;
            _targetScale = new Vector3(0.01f);
            SceneObject.SetActive(true);
            Tweens.Kill(Canvas);
            Canvas.LocalScale = Vector3.Zero;
            tweenScaling = Tweens.Scale(Canvas, _targetScale, ShowTime).SetEase(Ease.OutElastic);
        }
        // With zero or less the bubble stays until something else hides it. A time of 2 starts the
        // pop-out after 2 s, and it ends 0.3 s later.
        if (time > 0f)
            _pendingHide = Tweens.Scale(Canvas, Vector3.Zero, HideTime).SetEase(Ease.InBack).SetDelay(time)
                .OnStart(_onHideStarted).OnComplete(_onHidden);
    }

    public void Hide(float delay)
    {
        if (!_shown) return;
        // Cleared at once, even while a delay holds the shrink back; a Show in the meantime then
        // pops in afresh and kills this tween.
        _shown = false;
        _pendingHide.Kill();
        Tweens.Kill(Canvas);
        tweenScaling = Tweens.Scale(Canvas, Vector3.Zero, HideTime).SetEase(Ease.InBack).SetDelay(delay).OnComplete(_onHidden);
    }

    public void HideImmediately()
    {
        SceneObject.SetActive(false);
        Canvas.LocalScale = _targetScale;
        tweenScaling.Kill();
        _pendingHide.Kill();
        ReturnRows();
    }

    private void OnHidden()
    {
        SceneObject.SetActive(false);
        // Restores full size while the object is inactive, undoing the shrink to zero.
        Canvas.LocalScale = _targetScale;
        ReturnRows();
    }

    private void ReturnRows()
    {
        // Goes backwards so that removal shifts no unvisited row, and takes each row off the list
        // before destroying it. Rows already gone are only dropped.
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var row = items[i];
            items.RemoveAt(i);
            if (row.IsAlive()) row.Destroy();
        }
    }

    protected override void LateUpdate()
    {
        // Looks the camera up again once the held one is gone, for example after a scene change.
        if (!MainCamera.IsAlive()) MainCamera = Camera.Main;
        if (MainCamera.IsAlive()) CameraFacing.Face(Canvas, MainCamera!);
    }

    protected override void OnDestroy()
    {
        if (snoozeHolder.IsAlive())
        {
            snoozeHolder!.Stop(true);
            snoozeHolder.Clear(true);
        }
        Tweens.Kill(Canvas);
        tweenScaling.Kill();
        _pendingHide.Kill();
        // Detaches from the agent and its AI, so their later events no longer reach this bubble.
        Release();
        ReturnRows();
    }

    private void StopFollowingOrder()
    {
        if (agent is not null) agent.OnOrderUpdated.RemoveListener(_onOrderUpdated);
        _followsOrder = false;
    }

    private void Release()
    {
        // Needs agent to remove the order listener, so the references are cleared last. With
        // nothing bound it changes nothing, which lets Bind call it the first time too.
        StopFollowingOrder();
        if (_ai is not null)
        {
            _ai.OnActivityChange.RemoveListener(_onActivityChanged);
            _ai.OnAIStateChanged.RemoveListener(_onStateChanged);
        }
        _ai = null;
        agent = null;
    }
}

/// <summary>The bubble bound straight to a truck: the same rows and pops, following nothing but the truck's order.</summary>
public class TruckBubble : AgentBubble
{
    public override AgentBubbleCollection? BubbleCollection => (agent as Truck)?.Definition?.BubbleCollection;

    /// <summary>
    /// Attaches no AI listeners and leaves _ai null, so OnQueueStateUpdated does nothing here; the
    /// order listener is added only by a call to OnActivityChanged. Called through an AgentBubble
    /// variable, Init resolves to the base overload, which does attach to the AI.
    /// </summary>
    public void Init(Truck truck) => Bind(truck);
}
