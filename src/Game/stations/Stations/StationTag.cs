using Engine;

namespace Vantrel.Idle;

/// <summary>A station classification; compared by identity.</summary>
public class StationTag : DataAsset
{
}
