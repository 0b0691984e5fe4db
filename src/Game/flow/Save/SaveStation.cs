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

    /// <summary>
    /// Puts a fresh start's value in place of each one no station can hold (the paid amount, the upgrade
    /// time at <paramref name="now"/>, an oversized shelf) and says which ones went; none when all were sound.
    /// Any level is kept: the station clamps it to its records.
    /// </summary>
    public string? Repair(float now)
    {
        string? problems = null;
        if (!float.IsFinite(progress) || progress < 0f || progress > AMOUNT_MAX)
        {
            problems = Join(problems, string.Format("paid amount {0}", progress));
            progress = 0f;
        }
        if (!float.IsFinite(timeUpgraded) || timeUpgraded < 0f || timeUpgraded > AMOUNT_MAX)
        {
            problems = Join(problems, string.Format("upgrade time {0}", timeUpgraded));
            timeUpgraded = now;
        }
        if (shelfProductGuids is { Count: > PRODUCTS_MAX })
        {
            problems = Join(problems, string.Format("{0} shelf products", shelfProductGuids.Count));
            shelfProductGuids = null;
        }
        return problems;
    }

    private static string Join(string? head, string tail) => head is null ? tail : head + ", " + tail;

    public override string ToString() =>
        string.Format("ID: {0}, Level: {1}, Progress: {2}, TimeUpgraded: {3}", id, level, progress, timeUpgraded) + "\n";
}
