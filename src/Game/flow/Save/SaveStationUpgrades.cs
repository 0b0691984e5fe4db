/*
 * Stores the two upgrade levels of one station by guid.
 */
namespace Vantrel.Idle;

public struct SaveStationUpgrades
{
    public string? guid;
    public int levelProductionTime;
    public int levelCapacity;
}
