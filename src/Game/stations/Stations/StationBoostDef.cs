using Engine;

namespace Vantrel.Idle;

/// <summary>A temporary boost a quest puts on a station; each factor multiplies the station's own value.</summary>
public class StationBoostDef : DataAsset
{
    public float ProductionTimeFactor = 1f;
    public float ProductionCoolDownFactor = 1f;
    public float StockSizeFactor = 1f;
}
