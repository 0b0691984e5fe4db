namespace Engine.Services;

using Engine.Time;

/// <summary>
/// Base of the local analytics stand-ins: ready <see cref="ReadyDelay"/> seconds after <see cref="Initialize"/>,
/// measured on the runtime's real, monotonic clock (so the headless host drives it frame by frame).
/// </summary>
public abstract class LocalAnalyticsClient : IAnalyticsClient
{
    private double _initializedAt = -1;

    /// <summary>Seconds between <see cref="Initialize"/> and readiness; negative: never ready.</summary>
    public double ReadyDelay { get; set; }

    public int InitializeCount { get; private set; }

    public void Initialize()
    {
        InitializeCount++;
        if (_initializedAt < 0) _initializedAt = Time.RealSinceStartup;
    }

    public bool IsReady => _initializedAt >= 0 && ReadyDelay >= 0 && Time.RealSinceStartup - _initializedAt >= ReadyDelay - 1e-9;

    public abstract void SendCustomEvent(string eventName, IReadOnlyDictionary<string, string> fields);
}
