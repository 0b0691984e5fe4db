using Engine;

namespace Vantrel.Idle;

/// <summary>Marks where a station's made products appear (they take over its local scale).</summary>
public class SpawnOutput : Component
{
}
