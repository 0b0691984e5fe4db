using Engine;

namespace Vantrel.Idle;

/// <summary>A trigger volume authored scenes may carry; entering and leaving it does nothing.</summary>
public class TriggerOfficeDialog : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
    }

    protected override void OnTriggerExit(Collider other)
    {
    }
}
