using Engine;

namespace Vantrel.Idle;

/// <summary>The experience table: levels from 1, each ending at a total experience.</summary>
public class ProgressionDef : DataAsset
{
    public class ProgressionLevel
    {
        public int sourceXP;
        public int Level;
        public int TargetXP;
        public string DialogTitle = "CONGRATULATIONS!";
        public string DialogSubtitle = "You Leveled UP!";
        public string DialogDescriptionTitle = "Unlocked";
        public string DialogDescription = "EXPANSION";

        public float GetPercent(float value) => TargetXP <= 0 ? 0f : Math.Clamp(value / TargetXP, 0f, 1f);
    }

    public List<ProgressionLevel> Levels = new();

    public void Init()
    {
        var source = 0;
        for (var i = 0; i < Levels.Count; i++)
        {
            Levels[i].sourceXP = source;
            Levels[i].Level = i + 1;
            source = Levels[i].TargetXP;
        }
    }

    /// <summary>The first level whose target exceeds <paramref name="xp"/>, else the last; none for an empty table.</summary>
    public ProgressionLevel? GetProgressionLevel(int xp)
    {
        for (var i = 0; i < Levels.Count; i++)
            if (Levels[i].TargetXP > xp) return Levels[i];
        return GetLastLevel();
    }

    public ProgressionLevel? GetLastLevel() => Levels.Count == 0 ? null : Levels[^1];

    /// <summary>The content check: at least one level, with rising targets.</summary>
    public bool Check()
    {
        if (Levels.Count == 0)
        {
            Log.Error($"Experience table {AssetPath} has no levels");
            return false;
        }
        for (var i = 1; i < Levels.Count; i++)
        {
            if (Levels[i].TargetXP > Levels[i - 1].TargetXP) continue;
            Log.Error($"Experience table {AssetPath}: level {i + 1} ends at {Levels[i].TargetXP}, not above level {i} ({Levels[i - 1].TargetXP})");
            return false;
        }
        return true;
    }

    protected override void OnLoaded() => Check();
}
