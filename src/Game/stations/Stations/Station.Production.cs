using System.Collections;
using Engine;

namespace Vantrel.Idle;

public partial class Station
{
    private static readonly Settings DefaultSettings = new();

    private ChildLookup<SpawnInput> _inputPoint;
    private ChildLookup<SpawnOutput> _outputPoint;

    /// <summary>Where consumed inputs fly into the station; none when its model has no such point.</summary>
    internal SpawnInput? InputPoint => _inputPoint.Get(this);

    /// <summary>Where made products appear; none when its model has no such point.</summary>
    internal SpawnOutput? OutputPoint => _outputPoint.Get(this);

    private static float ProductionRetryTime => (Controller.Instance is null ? DefaultSettings : Controller.Settings).ProductionRetryTime;

    public void TryToProduce()
    {
        if (coProducing is not null || !Produce.IsAlive() || ProductionTime <= 0f) return;
        coProducing = StartRoutine(Producing());
    }

    // One unit after another for the station's life; a failed start retries, and the time spent counts against the unit.
    private IEnumerator Producing()
    {
        yield return null;
        while (true)
        {
            var started = Time.Now;
            while (true)
            {
                var task = StartUnit();
                yield return null;
                while (!task.IsCompleted) yield return null;
                if (task.IsFaulted || task.IsCanceled)
                {
                    if (task.Exception is { } error) Log.Exception(error.InnerException ?? error, this);
                    yield break;
                }
                if (_unitStarted) break;
                yield return Wait.Pooled.Seconds(ProductionRetryTime);
            }
            var left = ProductionTime - (Time.Now - started);
            if (left > 0f) yield return Wait.Pooled.Seconds(left);
            Produce!.ProcessEnd(this);
            var coolDown = ProductionCoolDown;
            if (coolDown > 0f) yield return Wait.Pooled.Seconds(coolDown);
        }
    }

    private bool _unitStarted;

    // Awaiting the producer keeps its answer for the routine once the unit has started, or has failed to.
    private async Task StartUnit() => _unitStarted = await Produce!.Process(this, ProductionTime);
}
