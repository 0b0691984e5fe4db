using System.Numerics;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A side button of the HUD's left column.</summary>
public class ButtonSideBase : ButtonBase
{
    public Vector2 AnimationHiddenPosition = new(-200f, 0f);
}
