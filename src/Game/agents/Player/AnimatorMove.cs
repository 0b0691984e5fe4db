using Engine;

namespace Vantrel.Idle;

/// <summary>Sits on the player's animated model and passes its animation events up to the running mini-game and the step sound.</summary>
public class AnimatorMove : Component
{
    private PlayerMover? _mover;

    protected override void Awake() => _mover = GetComponentInParent<PlayerMover>();

    // The step sound is read as the world starts, not in the middle of the first walk.
    protected override void Start()
    {
        var sounds = ControllerGame.Level?.AudioCollection ?? SceneObject.FindFirst<ControllerLevel>()?.AudioCollection;
        if (ControllerAudio.Clip(sounds?.PlayerStep.Clip) is { } clip) Engine.Audio.AudioMixer.Current.Prepare(clip);
    }

    public PlayerMover? Mover => _mover;

    public void OnAnimatorEvent(string data)
    {
        if (_mover?.Player?.ActiveGame is IAnimatorEventReceiver game) game.OnAnimatorEvent(data);
    }

    public void OnStep() => ControllerGame.Level?.AudioCollection?.PlayerStep.Play();
}
