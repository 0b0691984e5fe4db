using Engine;

namespace Vantrel.Idle;

/// <summary>An in-world mini-game the player starts by walking into its area; while it runs it hears the player's animation events.</summary>
public abstract class WorldGame : Component, IAnimatorEventReceiver
{
    /// <summary>Whether the player entering this object's trigger starts the game.</summary>
    public bool StartOnColliderTrigger = true;

    public abstract void GameStart(Player player);

    public abstract void OnAnimatorEvent(string data);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!StartOnColliderTrigger || other is null) return;
        var player = other.SceneObject.GetComponent<Player>();
        if (player.IsAlive()) GameStart(player!);
    }

    /// <summary>Hands the joystick back and forgets this game, when it is still the running one.</summary>
    protected void ReturnControl(Player? player)
    {
        if (!player.IsAlive()) return;
        if (player!.Mover is { } mover) mover.controlMode = PlayerMover.ControlMode.INPUT;
        if (ReferenceEquals(player.ActiveGame, this)) player.ActiveGame = null;
    }
}
