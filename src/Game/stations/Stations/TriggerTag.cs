using Engine;

namespace Vantrel.Idle;

/// <summary>A focus trigger's classification; compared by identity.</summary>
public class TriggerTag : DataAsset
{
}
