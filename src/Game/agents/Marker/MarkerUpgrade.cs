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

    /// <summary>Pays up to <paramref name="availableAmount"/> from cash towards the price; returns what was taken.</summary>
    public float Spend(float availableAmount)
    {
        var cash = ControllerGame.Level?.ResourceCash;
        if (cash is null) return 0f;
        var taken = cash.SpendProgressive(MathF.Min(_progressTarget - _progressValue, availableAmount), false, 0f);
        _progressValue += taken;
        return taken;
    }

    /// <summary>Restores the money already paid in.</summary>
    public void SetProgress(float value) => _progressValue = MathF.Max(0f, value);
}
