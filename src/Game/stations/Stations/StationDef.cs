using Engine;

namespace Vantrel.Idle;

/// <summary>A station's authored description: its tags and its levels, level 0 first.</summary>
public class StationDef : DataAsset
{
    public List<StationTag>? Tags;
    public List<StationLevel>? Lvls;

    public int LevelCount => Lvls?.Count ?? 0;

    /// <summary>The record at <paramref name="level"/> clamped to the authored range; none without levels.</summary>
    public StationLevel? GetLevel(int level)
    {
        if (Lvls is null || Lvls.Count == 0) return null;
        return Lvls[Math.Clamp(level, 0, Lvls.Count - 1)];
    }

    public bool HasTag(StationTag? tag) => Tags is not null && tag is not null && Tags.Contains(tag);
}
