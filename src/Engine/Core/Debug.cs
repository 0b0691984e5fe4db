namespace Engine.Core;

public static class Debug
{
    /// <summary>True in the Debug configuration.</summary>
#if DEBUG
    public static bool IsDebugBuild => true;
#else
    public static bool IsDebugBuild => false;
#endif
}
