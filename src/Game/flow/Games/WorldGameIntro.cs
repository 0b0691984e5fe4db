using Engine;

namespace Vantrel.Idle;

/// <summary>
/// The short scene a new world opens with: the interface goes, the intro camera looks at the player while a speech
/// bubble pops up, then the view returns and the player walks to the working position before getting the joystick.
/// </summary>
public class WorldGameIntro : WorldGame
{
    public const string NoLoadPositionLog = "The intro has no \"PlayerLoadPosition\" to walk to; the player keeps its place";

    public VirtualCamera? cameraOverride;
    public float introDuration = 3f;
    public RectTransform? bubble;

    /// <summary>The intro is running (from its start until control is handed back).</summary>
    public bool IsRunning { get; private set; }

    protected override void Awake()
    {
        if (bubble.IsAlive()) bubble!.SceneObject.SetActive(false);
    }

    public override void GameStart(Player player)
    {
        if (!player.IsAlive() || IsRunning) return;
        IsRunning = true;
        Tasks.Run(() => Run(player), this);
    }

    public override void OnAnimatorEvent(string data) { }

    private async Task Run(Player player)
    {
        try
        {
            await Sequence(player);
        }
        finally
        {
            // Whatever happens to the intro, the player is never left without the joystick or the interface.
            if (cameraOverride.IsAlive()) cameraOverride!.Enabled = false;
            SetLookAtCamera(player, 0f);
            ControllerGame.UI?.Show(0.3f);
            ReturnControl(player);
            IsRunning = false;
        }
    }

    private async Task Sequence(Player player)
    {
        player.ActiveGame = this;
        if (cameraOverride.IsAlive()) cameraOverride!.Enabled = true;
        ControllerGame.UI?.Hide(0f);
        if (player.Mover is { } mover) mover.controlMode = PlayerMover.ControlMode.NONE;
        SetLookAtCamera(player, 1f);

        await Wait.Pooled.Seconds(0.7f, Lifetime);

        var withBubble = bubble.IsAlive();
        if (withBubble)
        {
            bubble!.SceneObject.SetActive(true);
            bubble.LocalScale = System.Numerics.Vector3.Zero;
            Tweens.Scale(bubble, 0.01f, 0.5f).SetEase(Ease.OutBack);
        }

        await Wait.Pooled.Seconds(introDuration, Lifetime);

        if (withBubble && bubble.IsAlive())
        {
            var hidden = bubble!;
            Tweens.Scale(hidden, 0f, 0.3f).SetEase(Ease.InBack).OnComplete(() =>
            {
                if (hidden.IsAlive()) hidden.SceneObject.SetActive(false);
            });
            await Wait.Pooled.Seconds(0.3f, Lifetime);
        }

        if (cameraOverride.IsAlive()) cameraOverride!.Enabled = false;
        SetLookAtCamera(player, 0f);
        await Wait.Pooled.Seconds(0.2f, Lifetime);

        var spot = SceneObject.FindWithTag(Player.LoadPositionTag);
        if (spot is null) Log.Warning(NoLoadPositionLog, this);
        else if (player.IsAlive() && player.Mover is { } walker)
            await walker.MoveToPosition(spot.Transform.Position, System.Numerics.Vector3.Zero);
    }

    private static void SetLookAtCamera(Player? player, float weight)
    {
        if (player.IsAlive() && player!.LookAtCameraRig is { } rig && rig.IsAlive()) rig.Weight = weight;
    }
}
