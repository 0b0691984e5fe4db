using Engine;

namespace Vantrel.Idle;

/// <summary>A placeholder component of the shop's debug tools; it carries nothing.</summary>
public class ControllerShopDebug : Component
{
}
