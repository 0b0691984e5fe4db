using Engine;

namespace Vantrel.Idle;

/// <summary>A floor marker that belongs to a station's current level model.</summary>
public class MarkerBase : Component
{
    [NotContent] public Station? Station;

    public virtual void Init(Station station) => Station = station;
}
