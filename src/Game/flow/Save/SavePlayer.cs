/*
 * Holds the player's place, character, upgrade levels and carried product guids.
 */
using System.Numerics;

namespace Vantrel.Idle;

public struct SavePlayer
{
    public Vector3 position;
    public Quaternion rotation;
    public string? character;
    public SaveAgentDefinition upgrades;
    public List<string>? carryProductGuids;
}
