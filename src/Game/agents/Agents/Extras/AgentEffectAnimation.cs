/*
 * Play switches the flash on, waits, and checks again that it is alive, as it may be gone by then.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>Flashes the screen for a while.</summary>
public class AgentEffectAnimation : AgentEffect
{
    public float time;

    public override async Task Play()
    {
        var flash = ControllerGame.UI?.ScreenFlash;
        if (flash.IsAlive()) flash!.SetActive(true);
        await Wait.Pooled.Seconds(time, Lifetime);
        if (flash.IsAlive()) flash!.SetActive(false);
    }
}
