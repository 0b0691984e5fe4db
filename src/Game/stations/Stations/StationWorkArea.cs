using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>The trigger volume where the player works the station and where workers stand.</summary>
public class StationWorkArea : Component
{
    public const float IndicatorTime = 0.2f;

    private Station? _station;
    public Transform? WorkerTarget;
    public Transform? indicator;
    public float indicatorActiveScale = 1.1f;
    public float WorkerRadius = 2f;

    public Station? Station => _station;

    /// <summary>Where a worker stands and faces while it works the station.</summary>
    public PosDir GetPosDir() => GetPosDir(new PosDir());

    /// <summary>As <see cref="GetPosDir()"/>, written into a place the caller keeps.</summary>
    public PosDir GetPosDir(PosDir into)
    {
        var target = WorkerTarget.IsAlive() ? WorkerTarget! : Transform;
        into.position = target.Position;
        into.rotation = Quat.LookRotation(target.Forward, Vector3.UnitY);
        return into;
    }

    protected override void Awake() => _station = GetComponentInParent<Station>(true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Player>() is not { } player) return;
        ScaleIndicator(indicatorActiveScale);
        player.OnStationEnter(_station);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Player>() is not { } player) return;
        ScaleIndicator(1f);
        player.OnStationExit(_station);
    }

    protected override void OnDestroy()
    {
        if (indicator is not null) Tweens.Kill(indicator);
    }

    private void ScaleIndicator(float scale)
    {
        if (!indicator.IsAlive() || !indicator!.SceneObject.ActiveInHierarchy) return;
        Tweens.Kill(indicator);
        Tweens.Scale(indicator, scale, IndicatorTime).SetEase(Ease.OutBack);
    }
}
