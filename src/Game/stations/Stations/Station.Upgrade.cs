using System.Numerics;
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
        MovePlayerClear();
        if (Controller.Instance is not null) Controller.Analytics?.SendEvent(StationAnalyticsEvent.StationLevel(this));
        ControllerGame.AgentManager?.UpdateWorkers(this, true);
    }

    /// <summary>How near the station a player it was built around can stand; farther off, the player is left alone.</summary>
    public const float BuiltAroundDistance = 3f;

    // Furniture that appears where the player stands would be drawn through it: the player steps off onto the
    // nearest walkable floor.
    private void MovePlayerClear()
    {
        var player = ControllerGame.Player;
        if (player is null) return;
        var at = player.Transform.Position;
        var flat = new Vector3(at.X - Transform.Position.X, 0f, at.Z - Transform.Position.Z);
        if (flat.Length() > BuiltAroundDistance) return;
        if (!Nav.Nearest(at, out var under) || under.Walkable || !Nav.NearestWalkable(at, out var free)) return;
        // the walkable floor's edge, and a body's width beyond it so nothing of the player is left inside
        var away = new Vector3(free.Position.X - at.X, 0f, free.Position.Z - at.Z);
        var radius = player.GetComponent<CharacterController>()?.Radius ?? 0f;
        var step = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) * radius : Vector3.Zero;
        player.Transform.Position = new Vector3(free.Position.X + step.X, at.Y, free.Position.Z + step.Z);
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
