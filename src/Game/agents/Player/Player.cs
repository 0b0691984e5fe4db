using Engine;

namespace Vantrel.Idle;

/// <summary>The player's character, as far as the stations' areas call it: entering and leaving work and activation areas.</summary>
public class Player : Component
{
    public virtual void OnStationEnter(Station? station)
    {
    }

    public virtual void OnStationExit(Station? station)
    {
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
