namespace Vantrel.Idle;

public struct SaveStation
{
    public string? id;
    public int level;
    public float progress;
    public float timeUpgraded;
    public List<string>? shelfProductGuids;

    public override string ToString() =>
        string.Format("ID: {0}, Level: {1}, Progress: {2}, TimeUpgraded: {3}", id, level, progress, timeUpgraded) + "\n";
}
