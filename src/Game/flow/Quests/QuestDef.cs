using Engine;

namespace Vantrel.Idle;

/// <summary>A quest presented as a crisis: its own guests come by its spawner, and it may stop or send home the others.</summary>
public class QuestDef : GuidAsset
{
    public AgentGuestSpawn? Spawning;
    public bool StopGuestSpawning;
    public bool SendGuestsHome;
}
