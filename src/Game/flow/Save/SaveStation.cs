namespace Vantrel.Idle;

public struct SaveStation
{
    /// <summary>More than any station pays or holds; a larger figure can only come from a damaged save.</summary>
    public const float AMOUNT_MAX = 1e9f;
    public const int PRODUCTS_MAX = 10000;

    public string? id;
    public int level;
    public float progress;
    public float timeUpgraded;
    public List<string>? shelfProductGuids;

    /// <summary>Why the record cannot be restored onto a station with <paramref name="levelCount"/> levels; none when it can.</summary>
    public readonly string? Problem(int levelCount)
    {
        if (level < 0 || level >= levelCount) return string.Format("level {0} is not one of its {1} levels", level, levelCount);
        if (!float.IsFinite(progress) || progress < 0f || progress > AMOUNT_MAX) return string.Format("paid amount {0}", progress);
        if (!float.IsFinite(timeUpgraded) || timeUpgraded < 0f || timeUpgraded > AMOUNT_MAX) return string.Format("upgrade time {0}", timeUpgraded);
        if (shelfProductGuids is { Count: > PRODUCTS_MAX }) return string.Format("{0} shelf products", shelfProductGuids.Count);
        return null;
    }

    public override string ToString() =>
        string.Format("ID: {0}, Level: {1}, Progress: {2}, TimeUpgraded: {3}", id, level, progress, timeUpgraded) + "\n";
}
