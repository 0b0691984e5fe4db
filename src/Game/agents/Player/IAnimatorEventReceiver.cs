namespace Vantrel.Idle;

/// <summary>A running mini-game that hears the player's animation events.</summary>
public interface IAnimatorEventReceiver
{
    void OnAnimatorEvent(string data);
}
