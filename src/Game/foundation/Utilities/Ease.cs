namespace Vantrel.Utils;

/// <summary>The easings of the foundation's tweens (OutQuad is the default).</summary>
public enum Ease
{
    Linear,
    OutQuad,
    InCubic,
}
