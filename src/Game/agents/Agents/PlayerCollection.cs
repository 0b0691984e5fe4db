using Engine;

namespace Vantrel.Idle;

/// <summary>The world's player characters.</summary>
public class PlayerCollection : GuidAsset
{
}
