using Engine;

namespace Vantrel.Idle;

/// <summary>Marks where a station's consumed input products go.</summary>
public class SpawnInput : Component
{
}
