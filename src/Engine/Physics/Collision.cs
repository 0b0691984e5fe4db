namespace Engine;

/// <summary>A solid contact reported to dynamic bodies.</summary>
public sealed partial class Collision
{
}
