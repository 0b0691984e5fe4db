namespace Engine.Time;

using Engine.Runtime;

/// <summary>The wall clock, which the headless host can drive.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A wall clock that moves only when told (tests advance it with the frames).</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime? start = null) => UtcNow = start ?? new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc);

    public DateTime UtcNow { get; set; }

    public void Advance(TimeSpan span) => UtcNow += span;
    public void Advance(double seconds) => UtcNow += TimeSpan.FromSeconds(seconds);
}

/// <summary>Wall-clock time in UTC and local time.</summary>
public static class Clock
{
    public static DateTime UtcNow => Runtime.Current.Clock.UtcNow;
    public static DateTime Now => UtcNow.ToLocalTime();
}
