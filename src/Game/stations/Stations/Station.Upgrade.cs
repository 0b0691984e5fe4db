using System.Globalization;
using Engine;

namespace Vantrel.Idle;

public partial class Station
{
    private const float XP_GAIN_DELAY = 1.5f;

    /// <summary>Raises the station to its next level with all its effects, in this order.</summary>
    public void Upgrade()
    {
        var leaving = CurrentLevel;
        ControllerGame.UI?.PlayConfettiFullscreen();
        Controller.Haptic?.PlayEvent(HapticPreset.Success, false);
        GrantExperience(leaving?.UpgradeXpGain ?? 0);
        ControllerGame.Level?.ResourceUpgradeCount?.Add(1f, false, 0f);
        Log.Info(string.Format("#Progress# Upgrade\t{0}\t{1}\t{2}\t{3}", Id, Level + 1, leaving?.UpgradeCost ?? 0, leaving?.UpgradeXpGain ?? 0), this);
        timeUpgraded = ControllerGame.GameTime;
        ControllerGame.Level?.AudioCollection?.StationUpgrade?.Play();
        SetLevel(Level + 1, true);
        if (Controller.Instance is not null) Controller.Analytics?.SendEvent(StationAnalyticsEvent.StationLevel(this));
        ControllerGame.AgentManager?.UpdateWorkers(this, true);
    }

    private void GrantExperience(int gain)
    {
        if (gain <= 0) return;
        ControllerGame.Level?.ResourceXp?.Add(gain, true, XP_GAIN_DELAY);
        var from = MarkerUpgrade.IsAlive() ? MarkerUpgrade!.Transform.Position : Transform.Position;
        ControllerGame.UI?.ResourceXp?.EmitParticlesFromWorld(from, gain, null);
    }

    /// <summary>A purchase in the upgrade dialog changed a step of the current level's track.</summary>
    public void OnUpgradeLevelChanged()
    {
        if (Shelf.IsAlive()) Shelf!.UpdateSignMax();
        var level = CurrentLevel;
        if (level is null || level.UpgradeChannel != StationUpgradeDef.UpgradeChannel.MAIN || !Model.IsAlive() || level.Upgrades is not { } track) return;
        if (_productionTimeLevel < track.ProductionTimeLevel)
        {
            var oldValue = track.GetProductionTime(level.UpgradeChannel, _productionTimeLevel);
            var newValue = track.GetProductionTime(level.UpgradeChannel);
            var text = newValue == 0f
                ? "upgrade"
                : string.Format("+ {0}%", StationLevel.RoundHalfEven((oldValue - newValue) * 100f / newValue));
            Model!.UpgradeLevelChanged(ControllerGame.Instance?.iconSpeed, text);
            _productionTimeLevel = track.ProductionTimeLevel;
        }
        else if (_capacityLevel < track.CapacityLevel)
        {
            var oldValue = track.GetCapacity(StationUpgradeDef.UpgradeChannel.OUTPUT, _capacityLevel);
            var newValue = track.GetCapacity(StationUpgradeDef.UpgradeChannel.OUTPUT);
            Log.Info(string.Format("old: {0} new:{1} lvl:{2} lvlNew:{3}", oldValue, newValue, _capacityLevel, track.CapacityLevel), this);
            var text = string.Format("{0} <color=#color>+ {1}",
                oldValue.ToString("G", CultureInfo.CurrentCulture), (newValue - oldValue).ToString("G", CultureInfo.CurrentCulture));
            Model!.UpgradeLevelChanged(ControllerGame.Instance?.iconCarry, text);
            _capacityLevel = track.CapacityLevel;
        }
    }
}
