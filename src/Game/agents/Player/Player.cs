/*
 * Turns contacts with the world into services, hand-overs and spills of the carried products. Init
 * comes first: it places the player, restores character, upgrades and stack, and subscribes to the
 * mover and the definition. Station contacts then set currentStation, and StationInteractionBegin
 * asks the station for one service; _served and _awaitingStation record whether it has begun or
 * still waits for the station to be free. Leaving, or walking on where standing still is required,
 * goes through EndService, which clears both flags. Agent and obstacle contacts move products
 * between Carry, the other agent's stack and pooled pickables.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// The character the person playing steers: it joins its movement, carried stack, upgradable definition and look,
/// takes the contacts of the world's areas, markers, agents and obstacles, and saves and restores itself.
/// </summary>
public partial class Player : AgentBase
{
    public const string StartPositionTag = "PlayerStartPosition";
    public const string LoadPositionTag = "PlayerLoadPosition";
    /// <summary>
    /// Each product of one delivery starts this much later than the one before: the first at 0, the
    /// third at 0.12.
    /// </summary>
    public const float DeliverStep = 0.06f;

    /// <summary>The layer of the furniture footprints that only the walking grid sees.</summary>
    public const int FootprintLayer = 15;

    private static readonly int ChangeCharacterId = Animator.StringToHash("ChangeCharacter");

    public PlayerCollection? Players;
    /// <summary>
    /// When set, walking into a work area starts nothing; OnMovementChanged begins the service once
    /// the player stands and ends it when walking resumes.
    /// </summary>
    public bool mustStopAtWorkArea;
    public bool DoNotPickupProductIfDestinationUnavailable = true;
    public string UnavailableMessage = "I have nowhere to put these products";
    public string UnavailablePartialMessage = "I think I have enough products, shelf is nearly full";
    private ParticleReceiver? _particleReceiver;
    private PlayerMover? _mover;
    [NotContent] public AgentCarry? Carry;
    [NotContent] public WorldGame? ActiveGame;
    public RigLayer? lookAtCameraRig;
    public PlayerCollection.PlayerCharacter? Character { get; set; }
    private Station? currentStation;

    private readonly Action _onDefinitionLevelChanged;
    private readonly Action<bool> _onMovementChanged;
    /// <summary>
    /// The definition that was really subscribed to, so Unlisten detaches from that one even if
    /// Definition has changed since.
    /// </summary>
    private AgentDefinition? _listenedDefinition;
    /// <summary>
    /// True from a ProcessPlayer call until EndService, so ProcessPlayerEnd is sent only for a
    /// service that was asked for.
    /// </summary>
    private bool _served;
    /// <summary>
    /// True while a BeginWhenFree wait is pending; clearing it is what cancels the wait.
    /// </summary>
    private bool _awaitingStation;

    public Player()
    {
        _onDefinitionLevelChanged = OnDefinitionLevelChanged;
        _onMovementChanged = OnMovementChanged;
    }

    public override bool IsPaused => false;

    public ParticleReceiver? ParticleReceiver => _particleReceiver;

    public PlayerMover? Mover => _mover;

    public RigLayer? LookAtCameraRig => lookAtCameraRig;

    /// <summary>The station whose work area the player stands in, none elsewhere.</summary>
    public Station? CurrentStation => currentStation;

    /// <summary>
    /// Without a live carry or a definition this is false, so a caller that goes on to use Carry
    /// must test it as well.
    /// </summary>
    public bool IsCarryFull => Carry.IsAlive() && Definition is not null && Carry!.TotalProductCount >= Definition.CarryCapacity;

    protected override void Awake()
    {
        _particleReceiver = GetComponentInChildren<ParticleReceiver>(true);
        _mover = GetComponent<PlayerMover>();
        Carry = GetComponentInChildren<AgentCarry>(true);
        if (lookAtCameraRig.IsAlive()) lookAtCameraRig!.Weight = 0f;
    }

    /// <summary>
    /// Order matters here: the pose is set first, the upgrades are loaded before the mover reads
    /// its speed factor from them, and the saved stack is restored last.
    /// </summary>
    public void Init(SaveData saveData)
    {
        ControllerGame.Player = this;
        var saved = saveData.World.Player;
        var position = saved.position;
        var rotation = Quat.Normalized(saved.rotation);
        var spot = SceneObject.FindWithTag(saveData.World.IsNewWorld ? StartPositionTag : LoadPositionTag);
        // A tagged spot in the scene replaces the saved pose; the saved position and rotation
        // count only when no such spot exists.
        if (spot is not null)
        {
            position = spot.Transform.Position;
            rotation = spot.Transform.Rotation;
        }
        // Moves the start onto the walking grid when a walkable node is found; otherwise the
        // position stays as it was.
        if (Nav.NearestWalkable(position, out var node) && node.Walkable) position = node.Position;
        SceneObject.SetActive(false);
        Transform.Position = position;
        Transform.Rotation = rotation;
        // The mover starts in its NONE mode, where Update turns the body to the stored facing;
        // without this it would turn away from the restored rotation.
        _mover?.SetTargetForward(rotation);
        SceneObject.SetActive(true);
        // The footprints of furniture still to be built shape the walking grid only: the player steps onto their pads.
        Physics.IgnoreLayerCollision(SceneObject.Layer, FootprintLayer);

        // An unknown or missing saved character falls back to a random one, and Reskin then shows
        // whichever was chosen.
        Character = Players?.GetCharacter(saved.character) ?? Players?.GetRandom();
        Reskin();
        if (Definition is { } definition)
        {
            definition.ResetValues();
            definition.Load(saved.upgrades);
        }
        // Detaching first keeps a repeated Init from subscribing twice. On a first Init the
        // listener is added after Load, so restoring the levels does not call it.
        Unlisten();
        if (Definition is { } listened)
        {
            listened.OnLevelChanged += _onDefinitionLevelChanged;
            _listenedDefinition = listened;
        }
        _mover?.OnMovementChanged.AddListener(_onMovementChanged);
        _mover?.Init();
        Carry?.Init(this, saved.carryProductGuids);
    }

    protected override void OnDestroy()
    {
        Unlisten();
        base.OnDestroy();
    }

    private void Unlisten()
    {
        _mover?.OnMovementChanged.RemoveListener(_onMovementChanged);
        if (_listenedDefinition is null) return;
        _listenedDefinition.OnLevelChanged -= _onDefinitionLevelChanged;
        _listenedDefinition = null;
    }

    /// <summary>
    /// Writes the present levels with Set, not Add, so repeated calls leave the same values in the
    /// stats.
    /// </summary>
    private void OnDefinitionLevelChanged()
    {
        var stats = ControllerGame.Level?.Stats;
        if (stats is null || Definition is null) return;
        stats.Set(Stats.StatType.PLAYER_SPEED_LEVEL, Definition.SpeedLevel);
        stats.Set(Stats.StatType.PLAYER_CAPACITY_LEVEL, Definition.CapacityLevel);
    }

    /// <summary>
    /// Replaces the whole saved player with the present state. Init reads the same fields back,
    /// though a tagged spot there takes the place of the stored pose.
    /// </summary>
    public void SavePopulate(SaveDataWorld data)
    {
        data.Player = new SavePlayer
        {
            position = Transform.Position,
            rotation = Transform.Rotation,
            character = Character?.Id,
            upgrades = Definition?.Save() ?? default,
            carryProductGuids = Carry.IsAlive() ? Carry!.GetProductsGuids() : null,
        };
    }

    /// <summary>Puts the product on top of the carried stack with its jump starting at once; no capacity test.</summary>
    public void TransferProduct(Product? product)
    {
        if (product is not null && Carry.IsAlive()) Carry!.TransferProduct(product, 0f);
    }

    /// <summary>The topmost carried product of that kind (the top one for none or the wildcard), or none.</summary>
    public Product? RemoveProduct(ProductDef? product) => Carry.IsAlive() ? Carry!.RemoveProduct(product) : null;

    // ---- work areas ---------------------------------------------------------------------------

    public virtual void OnStationEnter(Station? station)
    {
        // Neighbouring areas can overlap, so the next one may be entered before the last is left;
        // the old service is closed while currentStation still names its station.
        if (currentStation is not null) StationInteractionEnd();
        currentStation = station;
        if (!(mustStopAtWorkArea && IsMovingNow)) StationInteractionBegin();
    }

    public virtual void OnStationExit(Station? station)
    {
        // Only the current station's exit counts. After entering A, then B, a late exit from A
        // changes nothing and B keeps serving.
        if (station is not null && ReferenceEquals(station, currentStation)) StationInteractionEnd();
    }

    private bool IsMovingNow => _mover is not null && _mover.IsMoving;

    // Walking on under a stop-to-be-served rule ends the service but keeps the station: stopping there serves again.
    private void OnMovementChanged(bool isMoving)
    {
        if (currentStation is null || !mustStopAtWorkArea) return;
        if (isMoving) EndService();
        else StationInteractionBegin();
    }

    // The first service the station's level allows the player wins: collecting, then dropping, then operating.
    private void StationInteractionBegin()
    {
        var station = currentStation;
        if (!station.IsAlive() || station!.CurrentLevel is not { } level) return;
        if (station.IsPlayerProcessing)
        {
            // Back on before the service the leaving stopped has wound down: the station would refuse a second one.
            if (!_awaitingStation)
            {
                // Set before the task starts, so another call during the wait does not launch a
                // second one.
                _awaitingStation = true;
                Tasks.Run(() => BeginWhenFree(station), this);
            }
            return;
        }
        var any = ControllerGame.Level?.ProductCollection?.ProductAny;
        // Collecting needs the wildcard product to exist; without it this branch is skipped and
        // the drop test is still made with null.
        if (any is not null && level.CanPickup(any, AgentType.PLAYER)) station.ProcessPlayer(this, Station.ProcessType.COLLECT);
        else if (level.CanDrop(any, AgentType.PLAYER)) station.ProcessPlayer(this, Station.ProcessType.DEPOSIT);
        else if (level.CanAction(AgentType.PLAYER)) station.ProcessPlayer(this, Station.ProcessType.ACTION);
        else return;
        // Reached only when one of the three services was requested; the last else returns before
        // it.
        _served = true;
    }

    /// <summary>
    /// Looks once per frame whether the station has become free. EndService clears the flag to stop
    /// the wait, and the last test begins a service only if the player is still at this station and
    /// has none yet.
    /// </summary>
    private async Task BeginWhenFree(Station station)
    {
        while (_awaitingStation && station.IsAlive() && station.IsPlayerProcessing) await Wait.Pooled.NextFrame(Lifetime);
        if (!_awaitingStation) return;
        _awaitingStation = false;
        if (ReferenceEquals(currentStation, station) && !_served) StationInteractionBegin();
    }

    /// <summary>
    /// EndService needs currentStation to notify the station, so the field is cleared only
    /// afterwards.
    /// </summary>
    private void StationInteractionEnd()
    {
        EndService();
        currentStation = null;
    }

    /// <summary>
    /// Keeps currentStation, which lets a stop inside the same area serve again. A second call does
    /// nothing more, because _served is already false.
    /// </summary>
    private void EndService()
    {
        if (_served && currentStation.IsAlive()) currentStation!.ProcessPlayerEnd(this);
        _served = false;
        _awaitingStation = false;
    }

    // ---- activation areas ---------------------------------------------------------------------

    public virtual void OnActivationEnter(Station? station) => SetActivation(station, true);

    public virtual void OnActivationExit(Station? station) => SetActivation(station, false);

    private static void SetActivation(Station? station, bool inside)
    {
        if (!station.IsAlive()) return;
        // An operator still at work keeps the station on after the player leaves.
        station!.PlayerInActivationArea = inside;
        station.IsActive = inside || station.OperatorCount > 0;
        // The station has been switched by now, so missing stats lose only the record: one event
        // for the crossing and one state for being inside.
        var stats = ControllerGame.Level?.Stats;
        if (stats is null) return;
        stats.AddEvent(new Stats.Event(inside ? Stats.Event.EventType.ACTIVATION_ENTER : Stats.Event.EventType.ACTIVATION_EXIT, station.Id));
        stats.Set(Stats.StateType.ACTIVATION, station.Id, inside);
    }

    // ---- walking agents and obstacles ---------------------------------------------------------

    public void OnCollideWithAgent(Agent? agent)
    {
        if (!agent.IsAlive() || agent!.AgentAI is not { } ai) return;
        if (ai.Behaviour == AgentAI.AIBehaviour.DOG)
        {
            // A dog is petted only with empty hands. The return below applies either way, so a dog
            // never reaches the activity switch.
            if (Carry is null || Carry.TotalProductCount == 0) _mover?.Pet(agent);
            return;
        }
        switch (ai.Activity)
        {
            case AgentAI.AIActivity.RECEIVE:
                Deliver(agent, ai);
                break;
            case AgentAI.AIActivity.PROTEST:
                Disperse(agent, ai);
                break;
        }
    }

    /// <summary>
    /// Fills each order line from the player's stack. If 3 are ordered and the agent holds 1,
    /// missing is 2 and up to two products are handed over; the inner loop ends early when the
    /// player has no more of that kind. The handed counter runs across lines, so the jumps stay in
    /// one sequence. The agent decides anew even after a partial or empty delivery.
    /// </summary>
    private void Deliver(Agent agent, AgentAI ai)
    {
        if (agent.Order is not { } order) return;
        var handed = 0;
        for (var i = 0; i < order.ProductsOrder.Count; i++)
        {
            var item = order.ProductsOrder[i];
            var missing = item.Count - (agent.Carry?.GetProductCount(item.Product) ?? 0);
            while (missing > 0 && RemoveProduct(item.Product) is { } product)
            {
                agent.TransferProduct(product, handed * DeliverStep);
                handed++;
                missing--;
            }
        }
        ControllerGame.Level?.Stats.Add(Stats.StatType.PRODUCTS_DELIVERED, handed);
        ai.NewDecision();
    }

    /// <summary>
    /// Takes the protestor's products until its stack is empty or the player's is full. With the
    /// 0.3 fallback step the jumps start at 0, 0.3 and 0.6.
    /// </summary>
    private void Disperse(Agent protestor, AgentAI ai)
    {
        var count = 0;
        var delay = 0f;
        var step = Controller.Instance is null ? 0.3f : Controller.Settings.TransferProductTime;
        while (protestor.Carry is { TotalProductCount: > 0 } carried && !IsCarryFull && Carry.IsAlive())
        {
            var product = carried.RemoveProduct(null);
            if (product is null) break;
            Carry!.TransferProduct(product, delay);
            count++;
            delay += step;
        }
        ControllerGame.Level?.Stats.Add(Stats.StatType.PROTESTORS_DISPERSED, count);
        // Products left over, as when the player is full, keep the agent protesting, so a later
        // contact can take the rest; only an emptied one is sent to the exit.
        if (protestor.Carry is { TotalProductCount: > 0 }) return;
        ai.Activity = AgentAI.AIActivity.EXIT;
        ai.NewDecision();
    }

    public void OnObstacleHit(Obstacle? obstacle)
    {
        _mover?.Slip();
        if (!Carry.IsAlive()) return;
        while (Carry!.TotalProductCount > 0)
        {
            // Asking for the kind of the top product takes the top one itself, so the stack is
            // scattered from the top down.
            var product = RemoveProduct(Carry.GetTopProduct());
            if (product is null) break;
            var c = Rng.InsideUnitCircle;
            var pickable = Pooler.Spawn<Pickable>(nameof(Pickable));
            // With no pickable to hold it, the product goes back to its pool and the loop carries
            // on, so the stack still empties.
            if (pickable is null)
            {
                ProductPool.Release(product);
                continue;
            }
            // The circle point sets the sideways direction and r scales it: sideways reaches at
            // most 4, while the upward part lies between 4 and 8.
            var r = Rng.Range(2f, 4f);
            pickable.AddProduct(product, new Vector3(c.X * r, 2f * r, c.Y * r));
        }
    }

    // ---- looks ----------------------------------------------------------------------------------

    private void Reskin()
    {
        // Keeps the present mesh when there is no character or it has no renderer.
        if (Character?.renderer is { } look) GetComponentInChildren<SkinnedMeshUpdater>(includeInactive: true)?.UpdateMeshRenderer(look);
    }

    public void ChangeCharacter(PlayerCollection.PlayerCharacter? character) => Tasks.Run(() => DoChangeCharacter(character), this);

    private async Task DoChangeCharacter(PlayerCollection.PlayerCharacter? character)
    {
        AudioMixer.Current.PauseAmbience(2f);
        // The character is set before the waits, so a save made meanwhile already stores the new
        // id, while the mesh changes 1.3 seconds later, after the trigger has had 0.3 seconds to
        // play.
        Character = character ?? Players?.GetRandom();
        await Wait.Pooled.Seconds(1f, Lifetime);
        _mover?.Animator?.SetTrigger(ChangeCharacterId);
        await Wait.Pooled.Seconds(0.3f, Lifetime);
        Reskin();
        var clips = Character?.audioChange;
        if (clips is { Count: > 0 }) Controller.Audio?.PlayOneShot(clips[Rng.Range(0, clips.Count)], 1f);
        ControllerGame.Level?.Stats.Add(Stats.StatType.ZANDREL_CHANGES, 1);
        await Wait.Pooled.Seconds(3f, Lifetime);
        AudioMixer.Current.ResumeAmbience(1f);
    }
}
