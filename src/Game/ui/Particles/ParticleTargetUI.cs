using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>Where fly-to-counter particles land on a counter; it blinks when one arrives.</summary>
public class ParticleTargetUI : BaseBehaviour
{
    public const float BlinkStrength = 0.2f;
    public const float BlinkTime = 0.5f;

    public bool enableBlink = true;

    /// <summary>How many blinks were played.</summary>
    public int Blinks { get; private set; }

    public void Blink()
    {
        if (!enableBlink) return;
        Blinks++;
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        Tweens.PunchScale(Transform, new Vector3(BlinkStrength), BlinkTime, 10, 1f);
    }
}
