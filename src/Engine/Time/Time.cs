namespace Engine.Time;

using Engine.Runtime;

/// <summary>The frame clock (seconds since start, scaled by <see cref="Scale"/>).</summary>
public static class Time
{
    private static Runtime R => Runtime.Current;

    /// <summary>Seconds since start, scaled (the fixed-step clock inside a fixed step).</summary>
    public static float Now => R.InFixedStep ? R.FixedNow : R.Now;
    public static float Delta => R.InFixedStep ? Runtime.FixedStep : R.Delta;
    public static float FixedDelta => Runtime.FixedStep;
    public static float Unscaled => R.UnscaledNow;
    public static float UnscaledDelta => R.UnscaledDelta;
    public static int Frame => R.Frame;
    public static bool InFixedStep => R.InFixedStep;

    /// <summary>Real seconds handed to the runtime since start, uncapped and unscaled.</summary>
    public static double RealSinceStartup => R.RealNow;

    public static float Scale
    {
        get => R.Scale;
        set => R.Scale = Math.Max(0f, value);
    }
}
