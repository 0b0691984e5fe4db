using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// The putting green: the player walks to the tee, takes a club and swings; the swing's events hit the ball and end
/// the game. A ball in the cup pays the flag's prize onto its pile; any other ball comes back to the tee.
/// </summary>
public class WorldGameGolf : WorldGame
{
    public const string HandsFullMessage = "Cannot play Golf with your hands full...";
    public const string StartMessage = "Can you get a hole-in-one?";
    public const string HitEvent = "golf_hit";
    public const string EndEvent = "golf_end";

    private static readonly int GolfTriggerId = Animator.StringToHash("Golf");

    public Transform? TeeOffPosition;
    public GolfBall? Ball;
    public AudioClip? audioBallHit;
    public VirtualCamera? cameraOverride;
    public SceneObject? ClubTemplate;
    [NotContent] public bool swinging;

    private bool _running;
    private SceneObject? _club;
    private Player? _player;

    /// <summary>A game is running, from its start until control is handed back.</summary>
    public bool IsRunning => _running;

    protected override void Awake()
    {
        if (cameraOverride.IsAlive()) cameraOverride!.Enabled = false;
    }

    public override void GameStart(Player player)
    {
        // One game at a time: a second start while one runs is refused.
        if (!player.IsAlive() || _running) return;
        if (player.Carry is { TotalProductCount: > 0 })
        {
            ControllerGame.Messages?.AddMessage(HandsFullMessage);
            return;
        }
        _running = true;
        _player = player;
        // The tee stands on the green: the player walks over the course, which only the ball rolls on.
        if (Ball.IsAlive()) Physics.IgnoreLayerCollision(player.SceneObject.Layer, Ball!.SceneObject.Layer);
        Tasks.Run(() => Run(player), this);
    }

    public override void OnAnimatorEvent(string data)
    {
        if (string.Equals(data, HitEvent, StringComparison.InvariantCultureIgnoreCase))
        {
            if (Ball.IsAlive()) Ball!.Hit();
            Controller.Audio?.PlayOneShot(audioBallHit, 1f);
        }
        else if (string.Equals(data, EndEvent, StringComparison.InvariantCultureIgnoreCase))
        {
            swinging = false;
        }
    }

    private async Task Run(Player player)
    {
        try
        {
            await Play(player);
        }
        finally
        {
            DropClub();
            swinging = false;
            ReturnControl(player);
            if (cameraOverride.IsAlive()) cameraOverride!.Enabled = false;
            _running = false;
            _player = null;
        }
    }

    private async Task Play(Player player)
    {
        ControllerGame.Messages?.AddMessage(StartMessage);
        if (Ball.IsAlive()) Ball!.Reset();
        player.ActiveGame = this;
        if (cameraOverride.IsAlive()) cameraOverride!.Enabled = true;

        if (TeeOffPosition.IsAlive() && player.Mover is { } mover)
        {
            var forward = TeeOffPosition!.Forward;
            await mover.MoveToPosition(TeeOffPosition.Position, new Vector3(forward.X, 0f, forward.Z));
        }
        if (!player.IsAlive()) return;

        if (player.Mover is { } standing) standing.controlMode = PlayerMover.ControlMode.NONE;
        TakeClub(player);
        swinging = true;
        player.Mover?.Animator?.SetTrigger(GolfTriggerId);

        while (swinging && player.IsAlive() && ReferenceEquals(player.ActiveGame, this))
            await Wait.Pooled.NextFrame(Lifetime);

        DropClub();
        await Wait.Pooled.Seconds(1f, Lifetime);
    }

    private void TakeClub(Player player)
    {
        if (ClubTemplate is null) return;
        var hand = player.Mover?.Animator?.GetBoneTransform(HumanBone.LeftHand) ?? player.Transform;
        _club = SceneObject.Instantiate(ClubTemplate, hand);
        _club.Transform.LocalPosition = Vector3.Zero;
        _club.Transform.LocalRotation = Quaternion.Identity;
        _club.Transform.LocalScale = Vector3.One;
    }

    private void DropClub()
    {
        if (_club is not null && _club.IsAlive()) SceneObject.Destroy(_club);
        _club = null;
    }

    protected override void OnDestroy()
    {
        DropClub();
        if (_player.IsAlive() && ReferenceEquals(_player!.ActiveGame, this)) ReturnControl(_player);
        base.OnDestroy();
    }
}
