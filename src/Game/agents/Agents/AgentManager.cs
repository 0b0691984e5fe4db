using Engine;

namespace Vantrel.Idle;

/// <summary>The world's agent registry, as the stations use it.</summary>
public class AgentManager : Component
{
    /// <summary>Hires the workers of the station's current level; the population is filled in with the agents.</summary>
    public void UpdateWorkers(Station station, bool changeCharacter)
    {
    }
}
