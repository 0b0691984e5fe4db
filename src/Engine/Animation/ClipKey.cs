namespace Engine.Animation;

/// <summary>One keyframe: a time in seconds and its value (1 number for floats and flags, 3 for vectors and Euler degrees, 4 for colours).</summary>
public sealed class ClipKey
{
    public float T;
    public float[] V = Array.Empty<float>();

    public ClipKey() { }

    public ClipKey(float time, params float[] value)
    {
        T = time;
        V = value;
    }
}
