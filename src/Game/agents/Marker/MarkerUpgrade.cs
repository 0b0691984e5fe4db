using Engine;

namespace Vantrel.Idle;

/// <summary>The floor marker of a station's next level: it holds the money paid so far towards the level's price.</summary>
public class MarkerUpgrade : MarkerBase
{
    [NotContent] private float _progressValue;
    [NotContent] private float _progressTarget = 1f;

    public float ProgressValue => _progressValue;

    public float ProgressTarget => _progressTarget;

    public override void Init(Station station)
    {
        base.Init(station);
        _progressTarget = MathF.Max(1f, station.CurrentLevel?.UpgradeCost ?? 0);
    }

    /// <summary>Restores the money already paid in.</summary>
    public void SetProgress(float value) => _progressValue = MathF.Max(0f, value);
}
