using Engine;

namespace Vantrel.Idle;

/// <summary>The world's level data. For now: the statistics and their change events.</summary>
public class ControllerLevel : Component
{
    public Stats Stats { get; set; } = new();

    public event Action? OnStatCounterChanged;

    public event Action? OnStatsChange;

    public void StatCounterChanged(StatCounter counter) => OnStatCounterChanged?.Invoke();

    /// <summary>The callback handed to <see cref="Stats.Init"/>.</summary>
    public void StatsChanged() => OnStatsChange?.Invoke();
}
