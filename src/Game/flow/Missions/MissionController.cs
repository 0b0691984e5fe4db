using Engine;

namespace Vantrel.Idle;

/// <summary>The world's missions, beside the level controller.</summary>
public class MissionController : Component
{
    public void Init()
    {
    }

    public void Destroy()
    {
    }
}
