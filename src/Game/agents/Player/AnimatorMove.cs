using Engine;

namespace Vantrel.Idle;

/// <summary>Sits on the player's animated model and passes its animation events up to the running mini-game and the step sound.</summary>
public class AnimatorMove : Component
{
    private PlayerMover? _mover;

    protected override void Awake() => _mover = GetComponentInParent<PlayerMover>();

    public PlayerMover? Mover => _mover;

    public void OnAnimatorEvent(string data)
    {
        if (_mover?.Player?.ActiveGame is IAnimatorEventReceiver game) game.OnAnimatorEvent(data);
    }

    public void OnStep() => ControllerGame.Level?.AudioCollection?.PlayerStep.Play();
}
