namespace Engine.Diagnostics;

/// <summary>
/// Marks the steps of the program's start ("boot window", "boot content", ...) as lines on the error stream while the
/// environment variable "IDLE_BOOT_TRACE" is "1", so the boot probe can time each one as it arrives. Silent otherwise.
/// </summary>
public static class BootTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("IDLE_BOOT_TRACE") == "1";
    private static bool _worldStarted, _worldShown;

    /// <summary>Whether the first frame after the world started is yet to be drawn.</summary>
    public static bool AwaitsFirstFrame => On && _worldStarted && !_worldShown;

    public static void Mark(string step)
    {
        if (!On) return;
        Console.Error.WriteLine("boot " + step);
        Console.Error.Flush();
    }

    /// <summary>The world has started: the next drawn frame is its first on the screen.</summary>
    public static void WorldStarted()
    {
        if (!On || _worldStarted) return;
        _worldStarted = true;
        Mark("world");
    }

    /// <summary>A frame reached the screen.</summary>
    public static void FrameShown()
    {
        if (!AwaitsFirstFrame) return;
        _worldShown = true;
        Mark("first frame");
    }
}
