using System.Globalization;
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// The body of everything that walks under a behaviour: its definition, kind, order and carried stack, its own
/// copy of the behaviour asset, its mover and the bubbles over its head. Each frame it moves, keeps the walk
/// animation in step with the ground it covers and runs its behaviour's current state.
/// </summary>
public class Agent : AgentBase
{
    public const float SpeedBase = 1.5f;
    public const string ParamSpeed = "speed";
    public const string ParamSpeedBoost = "SpeedBoost";
    public const string ParamSitting = "Sitting";
    public const string TriggerChangeCharacter = "ChangeCharacter";

    public readonly AgentBoolEvent OnDestinationReached = new();
    [NotContent] public AgentBubble? Bubble;
    public ParticleSystem? psSnooze;
    [NotContent] public Station? OwnerStation;
    public Transform? Model;
    [NotContent] public int prop_Speed = Animator.StringToHash(ParamSpeed);
    public ParticleSystem? particlesUpgrade;
    [NotContent] public AgentGuestSpawn? Spawner;
    [NotContent] public PeopleCollections? PeopleCollection;
    [NotContent] public Animator? animator;
    [NotContent] public SpawnItem? SpawnItem;
    [NotContent] public float SpanwOrderRandomValue = -1f;
    [NotContent] public QuestData? Quest;

    /// <summary>Products this quest guest is still to be handed; forgiven to its quest when it leaves without them.</summary>
    [NotContent] public int QuestOwed;
    [NotContent] public AgentAI? AgentAI;
    public AgentType AgentType = AgentType.GUEST;
    public readonly Engine.Events.GameEvent OnOrderUpdated = new();
    private Order? _order;
    [NotContent] public AgentNotification? Notifications;
    [NotContent] public AgentTimerBubble? TimerBubble;
    private PathFollower? _controller;
    [NotContent] public AgentMover? mover;
    [NotContent] public AgentCarryBase? Carry;
    [NotContent] public int _speedLevel;
    [NotContent] public int _capacityLevel;
    [NotContent] public bool isChangingCharacter;

    /// <summary>The template the registry made this walker from: the key of the pool it rests in after leaving.</summary>
    [NotContent] internal SceneObject? MadeFrom;

    /// <summary>The order the spawner made for this guest: the registry fills it again for a later guest once this one has gone.</summary>
    [NotContent] internal Order? SpawnOrder;

    private AgentAI? _behaviourSource;

    private AIState_Queue? _seatingState;
    private float _seatingAt;
    private AgentAI? _activityListened;
    private AgentDefinition? _levelListened;
    private AgentCarryBase? _carryListened;

    // What belongs to the body, handed from walker to walker with it, so a newcomer listens and walks without new objects.
    private BodyParts? _parts;

    /// <summary>
    /// The body's side of a walker: call-backs made once that call whoever walks in it now, the model's home, the walk's
    /// gait, a pending pose change, and the last life's behaviour copy kept to be used again.
    /// </summary>
    private sealed class BodyParts
    {
        public Agent? Walker;
        public readonly Action<AgentAI.AIActivity> ActivityChange;
        public readonly Action CarryUpdated;
        public readonly Action ApplyPending;
        public Vector3 ModelHome;
        public AgentGait? Gait;
        public Animator? GaitAnimator;
        public Animator? PendingTarget;
        public string? PendingParameter;
        public bool PendingValue;
        public Vector3 PendingOffset;
        public AgentAI? RestingBehaviour;
        public AgentAI? RestingBehaviourSource;

        public BodyParts(Agent walker)
        {
            Walker = walker;
            ActivityChange = activity => Walker?.OnActivityChange(activity);
            CarryUpdated = () => Walker?.OnCarryUpdated();
            ApplyPending = () => Walker?.ApplyPendingParameter();
        }
    }

    private BodyParts Parts => _parts ??= new BodyParts(this);

    /// <summary>The current order; every write is announced, also of the same order.</summary>
    public Order? Order
    {
        get => _order;
        set
        {
            _order = value;
            OnOrderUpdated.Invoke();
        }
    }

    /// <summary>The local-avoidance side of the path follower (priority, locked).</summary>
    public PathFollower? Controller => _controller;

    /// <summary>A locked agent is walked round by the others; false, and writes ignored, without avoidance.</summary>
    public bool Immovable
    {
        get => _controller.IsAlive() && _controller!.Locked;
        set
        {
            if (_controller.IsAlive()) _controller!.Locked = value;
        }
    }

    public override bool IsPaused => mover.IsAlive() && mover!.IsPaused;

    protected override void Awake()
    {
        _controller = GetComponent<PathFollower>();
        mover = GetComponent<AgentMover>() ?? AddComponent<AgentMover>();
        animator = GetComponentInChildren<Animator>(true);
        Bubble = GetComponentInChildren<AgentBubble>(true);
        Carry = GetComponentInChildren<AgentCarryBase>(true);
        Notifications = GetComponentInChildren<AgentNotification>(true);
        TimerBubble = GetComponentInChildren<AgentTimerBubble>(true);
        if (Model is not null) Parts.ModelHome = Model.LocalPosition;
    }

    public virtual void Init(AgentType type, AgentGuestSpawn? spawner, PeopleCollections? peopleCollection, SpawnItem? spawnItem, float spawnOrderRandomValue)
    {
        mover?.Init();
        AgentType = type;
        Spawner = spawner;
        PeopleCollection = peopleCollection;
        ReleaseBehaviour();
        if (Definition?.AgentAI is { } behaviour)
        {
            AgentAI = ReuseBehaviour(behaviour) ?? SceneObject.Instantiate(behaviour);
            _behaviourSource = behaviour;
            AgentAI.Init(this);
            AgentAI.Activity = AgentAI.InitialActivity;
        }
        if (_parts is { } parts) parts.RestingBehaviour = parts.RestingBehaviourSource = null;
        if (psSnooze.IsAlive() && AgentAI is not null)
        {
            AgentAI.OnActivityChange.AddListener(Parts.ActivityChange);
            _activityListened = AgentAI;
        }
        ListenToDefinition();
        SpanwOrderRandomValue = spawnOrderRandomValue;
        SpawnItem = spawnItem;
        if (Bubble.IsAlive()) Bubble!.Init(this);
        if (TimerBubble.IsAlive()) TimerBubble!.Init(this);
        if (Carry.IsAlive())
        {
            Carry!.Init(this, null);
            ListenToCarry();
        }
        if (Notifications.IsAlive()) Notifications!.Init();
        UpdateAgentDefinition();
    }

    public void UpdateAgentDefinition()
    {
        if (Definition is null) return;
        _speedLevel = Definition.SpeedLevel;
        _capacityLevel = Definition.CapacityLevel;
        mover?.SetSpeed(Definition.SpeedFactor * SpeedBase);
        if (animator.IsAlive()) animator!.SetFloat(ParamSpeedBoost, Definition.SpeedFactor);
    }

    /// <summary>Starts the character-change show and returns at once.</summary>
    public void ChangeCharacter(Sprite? notificationIcon, string? notificationText)
    {
        if (Definition is null) return;
        Tasks.Run(() => ChangeCharacterShow(notificationIcon, notificationText), this);
    }

    private async Task ChangeCharacterShow(Sprite? icon, string? text)
    {
        var token = Lifetime;
        isChangingCharacter = true;
        if (mover.IsAlive())
        {
            mover!.IsPaused = true;
            mover.UpdateRotation = false;
        }
        if (Carry.IsAlive()) Carry!.IsEnabled = false;
        var tutorial = ControllerGame.Tutorial;
        var focused = false;
        try
        {
            if (tutorial.IsAlive() && tutorial!.focusCamera.IsAlive())
            {
                tutorial.BeginFocus(Transform, Vector3.Zero);
                focused = true;
            }
            await Wait.Pooled.Seconds(0.5f, token);
            var camera = Camera.Main;
            if (camera.IsAlive())
            {
                var to = camera!.Transform.Position - Transform.Position;
                var rotation = TurnTo(new Vector3(to.X, 0f, to.Z));
                Tweens.LocalRotate(Transform, Quat.ToEuler(rotation), 0.2f);
            }
            await Wait.Pooled.Seconds(0.7f, token);
            if (animator.IsAlive()) animator!.SetTrigger(TriggerChangeCharacter);
            var effect = GetComponent<AgentEffect>();
            if (effect.IsAlive()) await effect!.Play();
            await Wait.Pooled.Seconds(0.1f, token);
            if (particlesUpgrade.IsAlive()) particlesUpgrade!.Play(true);
            await Wait.Pooled.Seconds(0.5f, token);
            if ((icon is not null || !string.IsNullOrEmpty(text)) && Notifications.IsAlive())
                Notifications!.AddNotification(icon, text, 2f);
            await Wait.Pooled.Seconds(2.5f, token);
            if (focused && ControllerGame.Tutorial.IsAlive() && ControllerGame.Tutorial!.focusCamera.IsAlive())
                ControllerGame.Tutorial.EndFocus();
            focused = false;
            if (Carry.IsAlive()) Carry!.IsEnabled = true;
            if (mover.IsAlive())
            {
                mover!.IsPaused = false;
                mover.UpdateRotation = true;
            }
            isChangingCharacter = false;
        }
        finally
        {
            // An agent that leaves mid-show must not keep the focus camera (and the hidden dialogs) on it.
            if (focused && tutorial.IsAlive()) tutorial!.EndFocus();
        }
    }

    public void TransferProduct(Product? product, float delay)
    {
        if (product is null) return;
        if (Quest is not null)
        {
            Quest.productTransferCount++;
            if (QuestOwed > 0) QuestOwed--;
        }
        if (Carry.IsAlive()) Carry!.TransferProduct(product, delay);
    }

    public void AddOrderInHand(Order? order)
    {
        Order = order;
        if (order is null) return;
        var products = ListPool<Product>.Get();
        foreach (var line in order.ProductsOrder)
        {
            var definition = line.Product;
            if (definition?.Template is null) continue;
            for (var i = 0; i < line.Count; i++)
            {
                if (ProductPool.Make(definition, null) is { } product) products.Add(product);
            }
        }
        if (Carry.IsAlive()) Carry!.AddProducts(products);
        ListPool<Product>.Release(products);
    }

    /// <summary>What the order still lacks of a kind; negative when the agent carries more than it ordered.</summary>
    public int GetMissingProductCount(ProductDef? productDef)
    {
        var ordered = _order?.GetProductCount(productDef) ?? 0;
        var carried = Carry.IsAlive() ? Carry!.GetProductCount(productDef) : 0;
        return ordered - carried;
    }

    /// <summary>Sets a bool of the animator and moves the model to its pose offset; a newer call replaces a pending one.</summary>
    public void SetAnimationParameter(string? parameterId, bool value, float delay, Vector3 positionOffset)
    {
        if (!animator.IsAlive() || string.IsNullOrEmpty(parameterId)) return;
        var target = animator!;
        Tweens.Kill(target);
        if (delay > 0f)
        {
            // One pending change at most (the kill above drops an older one), kept here so sitting down allocates nothing.
            var parts = Parts;
            parts.PendingTarget = target;
            parts.PendingParameter = parameterId;
            parts.PendingValue = value;
            parts.PendingOffset = positionOffset;
            Tweens.DelayedCall(delay, Parts.ApplyPending).SetId(target);
            return;
        }
        ApplyAnimationParameter(target, parameterId, value, positionOffset);
    }


    private void ApplyPendingParameter()
    {
        if (_parts is not { } parts) return;
        var target = parts.PendingTarget;
        var parameterId = parts.PendingParameter;
        parts.PendingTarget = null;
        parts.PendingParameter = null;
        if (target is null || parameterId is null) return;
        ApplyAnimationParameter(target, parameterId, parts.PendingValue, parts.PendingOffset);
    }

    private void ApplyAnimationParameter(Animator target, string parameterId, bool value, Vector3 positionOffset)
    {
        if (Model.IsAlive()) Tweens.LocalMove(Model!, positionOffset, 0.3f).SetId(target);
        if (target.IsAlive()) target.SetBool(parameterId, value);
    }

    public void StandUp()
    {
        Immovable = false;
        // Already standing with the model in place and nothing pending: every walk starts here, so it costs nothing.
        if (animator.IsAlive() && !animator!.GetBool(ParamSitting) && !Tweens.IsTweening(animator)
            && (!Model.IsAlive() || Model!.LocalPosition == Vector3.Zero)) return;
        SetAnimationParameter(ParamSitting, false, 0f, Vector3.Zero);
    }

    public bool MoveTo(Vector3 worldPoint, float radius)
    {
        StandUp();
        mover?.MoveTo(worldPoint, radius);
        return true;
    }

    public void MoveStop()
    {
        Immovable = false;
        mover?.MoveStop();
    }

    public Quaternion TurnTo(Vector3 wDirection) => mover.IsAlive() ? mover!.TurnTo(wDirection) : Transform.Rotation;

    public void CancelProcessing()
    {
        if (AgentAI?.CurrentAIState is AIState_Process process) process.CancelProcessing(this);
    }

    public void OnAgentCollide(Agent? agent)
    {
        if (agent is null || AgentType != AgentType.WORKER) return;
        var collision = GetComponent<IWorkerCollision>();
        collision?.OnCollision(this, agent);
    }

    public void OnActivityChange(AgentAI.AIActivity activity)
    {
        if (AgentAI is null || !psSnooze.IsAlive()) return;
        if (activity == AgentAI.AIActivity.SNOOZE)
        {
            if (!psSnooze!.IsPlaying) psSnooze.Play(true);
        }
        else if (psSnooze!.IsPlaying)
        {
            psSnooze.Stop(true);
        }
    }

    public void OnDefinitionLevelChanged()
    {
        if (Definition is null) return;
        Sprite? icon = null;
        string? text = null;
        if (_speedLevel < Definition.SpeedLevel)
        {
            var old = Definition.GetSpeedFactor(_speedLevel);
            var now = Definition.SpeedFactor;
            icon = ControllerGame.Instance?.iconSpeed;
            text = old == 0f
                ? "upgrade"
                : string.Format(CultureInfo.CurrentCulture, "+ {0}%", (int)MathF.Round((now - old) * 100f / old, MidpointRounding.ToEven));
        }
        else if (_capacityLevel < Definition.CapacityLevel)
        {
            var old = Definition.GetCarryCapacity(_capacityLevel);
            var now = Definition.CarryCapacity;
            icon = ControllerGame.Instance?.iconCarry;
            text = string.Format(CultureInfo.CurrentCulture, "{0} <color=#color>+ {1}", old, now - old);
        }
        ChangeCharacter(icon, text);
        UpdateAgentDefinition();
    }

    public void OnCarryUpdated() => OnOrderUpdated.Invoke();

    /// <summary>Has the line state seat the agent after a delay of game time; a newer arrival replaces a pending one.</summary>
    internal void SeatLater(AIState_Queue state, float delay)
    {
        _seatingState = state;
        _seatingAt = Time.Now + delay;
    }

    protected override void Update()
    {
        if (_seatingState is { } seating && Time.Now >= _seatingAt)
        {
            _seatingState = null;
            seating.Seat(this);
        }
        if (mover is not null)
        {
            var speed = mover.DoUpdate();
            if (animator.IsAlive()) animator!.SetFloat(prop_Speed, WalkParameter(speed));
        }
        if (isChangingCharacter) return;
        if (AgentAI?.CurrentAIState is not null) AgentAI.RunStates();
    }

    /// <summary>The "speed" value that keeps the walk clip's stride in step with the ground covered.</summary>
    private float WalkParameter(float speed)
    {
        var current = animator!;
        var parts = Parts;
        if (!ReferenceEquals(parts.GaitAnimator, current))
        {
            parts.GaitAnimator = current;
            parts.Gait = AgentGait.Of(current.Controller);
        }
        return parts.Gait is null ? speed : parts.Gait.Parameter(current, speed);
    }

    public override void Destroy()
    {
        _seatingState = null;
        ReleaseSubscriptions();
        ReleaseBehaviour();
        OwnerStation = null;
        Quest?.ForgiveOwed(QuestOwed);
        QuestOwed = 0;
        Quest = null;
        if (animator is not null) Tweens.Kill(animator);
        Spawner = null;
        PeopleCollection = null;
        if (Carry.IsAlive()) Carry!.DestroyProducts();
        mover?.Destroy();
        if (Model is not null) Tweens.Kill(Model);
        if (TimerBubble.IsAlive()) TimerBubble!.Destroy();
        OnOrderUpdated.RemoveAllListeners();
        base.Destroy();
    }

    /// <summary>Whether the walker's body may rest in the registry's pool: a plain walker in the world, its character show not running.</summary>
    internal bool CanRest => GetType() == typeof(Agent) && !IsDestroyed && SceneObject.ActiveInHierarchy && !isChangingCharacter;

    /// <summary>
    /// Readies the body for the registry's pool before this agent is destroyed: the carried products, bubbles, rows,
    /// effects, tweens and pose of this life go, and the behaviour copy is handed over to be used again.
    /// </summary>
    internal AgentAI? LeaveBody(out AgentAI? source)
    {
        var behaviour = AgentAI;
        source = _behaviourSource;
        if (behaviour is not null)
        {
            if (_activityListened is not null) _activityListened.OnActivityChange.RemoveListener(Parts.ActivityChange);
            _activityListened = null;
            behaviour.Destroy();
            AgentAI = null;
        }
        _seatingState = null;
        if (_parts is { } parts)
        {
            parts.PendingTarget = null;
            parts.PendingParameter = null;
        }
        if (animator is not null)
        {
            Tweens.Kill(animator);
            animator.ResetParameters();
        }
        if (Model is not null)
        {
            Tweens.Kill(Model);
            Model.LocalPosition = _parts?.ModelHome ?? Vector3.Zero;
        }
        Tweens.Kill(Transform);
        if (Carry.IsAlive()) Carry!.DestroyProducts();
        if (mover is not null)
        {
            mover.Destroy();
            mover.IsPaused = false;
            mover.UpdateRotation = true;
        }
        Immovable = false;
        if (Bubble.IsAlive()) Bubble!.HideImmediately();
        if (TimerBubble.IsAlive()) TimerBubble!.Destroy();
        if (Notifications.IsAlive()) Notifications!.Clear();
        StopEffect(psSnooze);
        StopEffect(particlesUpgrade);
        return behaviour;
    }

    /// <summary>Takes over a rested body from the agent that last walked in it: the same parts, and its behaviour copy to be used again.</summary>
    internal void TakeBody(Agent last, AgentAI? behaviour, AgentAI? source)
    {
        Model = last.Model;
        psSnooze = last.psSnooze;
        particlesUpgrade = last.particlesUpgrade;
        AgentType = last.AgentType;
        // The last one let go of everything it listened to: this one walks in with the body's parts (else with a copy of them).
        var parts = last._parts;
        last._parts = null;
        if (parts is not null && last._activityListened is null && last._carryListened is null && last._levelListened is null)
            parts.Walker = this;
        else
            parts = new BodyParts(this) { ModelHome = parts?.ModelHome ?? Vector3.Zero };
        parts.RestingBehaviour = behaviour;
        parts.RestingBehaviourSource = source;
        _parts = parts;
        OnDestinationReached.TakeRoomFrom(last.OnDestinationReached);
        OnOrderUpdated.TakeRoomFrom(last.OnOrderUpdated);
        if (mover is not null) mover.agent = this;
        if (_controller.IsAlive()) _controller!.ResetPath();
    }

    private static void StopEffect(ParticleSystem? effect)
    {
        if (!effect.IsAlive()) return;
        effect!.Stop(true);
        effect.Clear(true);
    }

    /// <summary>The last life's behaviour copy, made new again, when it is a copy of the same asset.</summary>
    private AgentAI? ReuseBehaviour(AgentAI asset)
    {
        if (_parts is not { } parts) return null;
        var resting = parts.RestingBehaviour;
        parts.RestingBehaviour = null;
        if (resting is null || !ReferenceEquals(parts.RestingBehaviourSource, asset)) return null;
        return resting.Reuse(asset) ? resting : null;
    }

    protected override void OnDestroy()
    {
        // A destroyed agent leaves the shared definition and its behaviour copy, not only a pooled release.
        ReleaseSubscriptions();
        ReleaseBehaviour();
        if (animator is not null) Tweens.Kill(animator);
        if (Model is not null) Tweens.Kill(Model);
        mover?.Destroy();
        OnDestinationReached.RemoveAllListeners();
        OnOrderUpdated.RemoveAllListeners();
    }

    private void ListenToDefinition()
    {
        _levelListened?.StopTelling(this);
        _levelListened = Definition;
        Definition?.Tell(this);
    }

    private void ListenToCarry()
    {
        _carryListened?.OnCarryUpdated.RemoveListener(Parts.CarryUpdated);
        _carryListened = Carry;
        Carry!.OnCarryUpdated.AddListener(Parts.CarryUpdated);
    }

    private void ReleaseSubscriptions()
    {
        _levelListened?.StopTelling(this);
        _levelListened = null;
        _carryListened?.OnCarryUpdated.RemoveListener(Parts.CarryUpdated);
        _carryListened = null;
    }

    private void ReleaseBehaviour()
    {
        _activityListened?.OnActivityChange.RemoveListener(Parts.ActivityChange);
        _activityListened = null;
        AgentAI?.Destroy();
        AgentAI = null;
    }
}
