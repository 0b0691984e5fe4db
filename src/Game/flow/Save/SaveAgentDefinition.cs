/*
 * Plain saved values: a hash string beside two whole-number levels.
 */
namespace Vantrel.Idle;

public struct SaveAgentDefinition
{
    public string? hash;
    public int levelSpeed;
    public int levelCapacity;
}
