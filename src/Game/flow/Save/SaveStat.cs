/*
 * Pairs one world counter with its value for Stats.Init.
 */
namespace Vantrel.Idle;

public struct SaveStat
{
    public Stats.StatType type;
    public int value;
}
