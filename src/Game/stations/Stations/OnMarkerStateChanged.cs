using Engine;

namespace Vantrel.Idle;

/// <summary>Reports its object being switched on (true) and off (false).</summary>
public class OnMarkerStateChanged : Component
{
    public BoolEvent onChange = new();

    protected override void OnEnable() => onChange.Invoke(true);

    protected override void OnDisable() => onChange.Invoke(false);
}
