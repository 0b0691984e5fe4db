using Engine;

namespace Vantrel.Idle;

/// <summary>Marks the point on the player's model from which paid bills fly to an upgrade marker.</summary>
public class ParticleReceiver : Component
{
}
