using Engine;

namespace Vantrel.Idle;

/// <summary>The player's character, as far as the stations' areas call it: entering and leaving work and activation areas.</summary>
public class Player : Component
{
    private Station? _currentStation;

    /// <summary>The character's speed and carry capacity.</summary>
    public AgentDefinition? Definition;

    public bool DoNotPickupProductIfDestinationUnavailable = true;
    public string UnavailableMessage = "I have nowhere to put these products";
    public string UnavailablePartialMessage = "I think I have enough products, shelf is nearly full";

    /// <summary>The carried stack, found among the children.</summary>
    [NotContent] public AgentCarryBase? Carry;

    protected override void Awake() => Carry = GetComponentInChildren<AgentCarryBase>(true);

    /// <summary>Puts the product on top of the carried stack with its jump starting at once; no capacity test.</summary>
    public void TransferProduct(Product? product)
    {
        if (product is not null && Carry.IsAlive()) Carry!.TransferProduct(product, 0f);
    }

    /// <summary>The topmost carried product of that kind (the top one for none or the wildcard), or none.</summary>
    public Product? RemoveProduct(ProductDef? product) => Carry.IsAlive() ? Carry!.RemoveProduct(product) : null;

    /// <summary>The station whose work area the player stands in, none elsewhere.</summary>
    internal Station? CurrentStation => _currentStation;

    public virtual void OnStationEnter(Station? station)
    {
        if (_currentStation is not null) StationInteractionEnd();
        _currentStation = station;
        StationInteractionBegin();
    }

    public virtual void OnStationExit(Station? station)
    {
        if (station is not null && ReferenceEquals(station, _currentStation)) StationInteractionEnd();
    }

    // The first service the station's level allows the player wins: collecting, then dropping, then operating.
    private void StationInteractionBegin()
    {
        var station = _currentStation;
        if (!station.IsAlive() || station!.CurrentLevel is not { } level) return;
        var any = ControllerGame.Level?.ProductCollection?.ProductAny;
        if (any is not null && level.CanPickup(any, AgentType.PLAYER)) station.ProcessPlayer(this, Station.ProcessType.COLLECT);
        else if (level.CanDrop(any, AgentType.PLAYER)) station.ProcessPlayer(this, Station.ProcessType.DEPOSIT);
        else if (level.CanAction(AgentType.PLAYER)) station.ProcessPlayer(this, Station.ProcessType.ACTION);
    }

    private void StationInteractionEnd()
    {
        if (_currentStation.IsAlive()) _currentStation!.ProcessPlayerEnd(this);
        _currentStation = null;
    }

    /// <summary>Standing in a station's activation area switches the station on.</summary>
    public virtual void OnActivationEnter(Station? station)
    {
        if (station.IsAlive()) station!.IsActive = true;
    }

    public virtual void OnActivationExit(Station? station)
    {
        if (station.IsAlive()) station!.IsActive = false;
    }
}
