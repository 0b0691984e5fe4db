/*
 * Records when the spawner with this uid next spawns.
 */
namespace Vantrel.Idle;

public struct SaveSpawner
{
    public string? uid;
    public float nextSpawnTime;
}
