using Engine;

namespace Vantrel.Idle;

/// <summary>Raises its authored event once, on its first frame, when every object made with it has woken.</summary>
public class OnStartEvent : Component
{
    public Engine.Events.GameEvent OnStart = new();

    protected override void Start() => OnStart.Invoke();
}
