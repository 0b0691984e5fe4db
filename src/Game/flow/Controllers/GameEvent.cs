using Engine;

namespace Vantrel.Idle;

/// <summary>An authored event raised once, while a world started for the first time initialises.</summary>
public class GameEvent : Component
{
    public Engine.Events.GameEvent OnNewGame = new();
}
