using System.Runtime;

namespace Engine.RaylibBackend;

/// <summary>
/// The program's start, from its first line until the window first shows the world: meanwhile the collector holds off
/// (the start allocates a few tens of megabytes that nearly all live on, and collecting them costs some 25 ms) and the
/// window does not pace its frames (it shows only its background until then, so waiting for the next 60th of a
/// second only delays the world).
/// </summary>
public static class StartUp
{
    // More than the start allocates; should it allocate more, the collector simply runs then as it would have.
    private const long CollectorBudget = 96L << 20;

    /// <summary>The longest the start may keep the window unpaced, in seconds since the window opened.</summary>
    internal const double Longest = 5;

    /// <summary>Whether the program is starting (between <see cref="Begin"/> and the first frame that draws the world).</summary>
    public static bool Running { get; private set; }

    /// <summary>Runs once when the start is over (the world is on the screen): what was prepared for it and not used goes.</summary>
    public static event Action? Ended;

    /// <summary>Decodes the content's sprite pictures on the side, for the window to upload when it first draws them.</summary>
    public static void PreparePictures(string contentRoot) => PreparedPictures.Start(Path.Combine(contentRoot, "sprites"));

    /// <summary>Marks the start of the program; call it first thing.</summary>
    public static void Begin()
    {
        if (Running) return;
        Running = true;
        try { GC.TryStartNoGCRegion(CollectorBudget); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException) { }
    }

    /// <summary>The start is over: the world is on the screen.</summary>
    internal static void End()
    {
        if (!Running) return;
        Running = false;
        PreparedPictures.Forget();
        var ended = Ended;
        Ended = null;
        ended?.Invoke();
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
