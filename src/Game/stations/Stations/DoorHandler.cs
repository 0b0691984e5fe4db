/*
 * Moves the Hinge transform by tweens when Open is called: a sliding door shifts along local x, a
 * hinged one turns about local y and tracks its state in isOpened.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>A door that swings on a hinge or slides, opened towards a side by the scene's events.</summary>
public class DoorHandler : Component
{
    public enum Style
    {
        HINGE = 0,
        SLIDE = 1,
    }

    public const float OpenTime = 0.3f;

    [Field] private Style _style = Style.HINGE;
    public Transform? Hinge;
    public Range Angle;
    public bool isOpened;

    public void Open(int direction)
    {
        if (!Hinge.IsAlive()) return;
        var angle = direction > 0 ? Angle.max : Angle.min;
        if (_style == Style.SLIDE)
        {
            Tweens.LocalMove(Hinge!, new Vector3(angle, 0f, 0f), OpenTime);
            return;
        }
        if (direction == 0)
        {
            Tweens.LocalRotate(Hinge!, Vector3.Zero, OpenTime);
            isOpened = false;
            return;
        }
        // An opened hinge ignores further calls, even towards the other side, until direction 0
        // clears the flag.
        if (isOpened) return;
        Tweens.LocalRotate(Hinge!, new Vector3(0f, angle, 0f), OpenTime);
        // A zero angle is the closed pose, so the door still counts as closed.
        isOpened = angle != 0f;
    }

    protected override void OnDestroy()
    {
        if (Hinge is not null) Tweens.Kill(Hinge);
    }
}
