using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>Where fly-to-counter particles land on a counter; it blinks when one arrives.</summary>
public class ParticleTargetUI : BaseBehaviour
{
    public float punch = 0.2f;
    public float punchTime = 0.2f;

    public int Blinks { get; private set; }

    public void Blink()
    {
        Blinks++;
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        Tweens.PunchScale(Transform, new Vector3(punch), punchTime, 10, 1f);
    }
}
