using System.Numerics;

namespace Vantrel.Idle;

/// <summary>Declared for the format, never built or stored: a loaded world starts without guests.</summary>
public struct SaveGuest
{
    public string? id;
    public int AIActivity;
    public Vector3 Position;
    public float[]? Rotation;
    public SaveOrder Order;
    public List<string>? CarryProductGuids;
    public string? PeopleCollectionGuid;
    public string? SpawnerGuid;
    public int spawnOrderIdx;
    public float spawnOrderRandomValue;
    public string? StationId;
    public int queueIdx;
}
