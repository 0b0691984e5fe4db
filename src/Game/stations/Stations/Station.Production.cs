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
        coProducing = StartRoutine(new MeteredSteps(Producing()));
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
                BeginUnit();
                yield return null;
                while (!_unit.IsCompleted) yield return null;
                if (!EndUnit(out var unitStarted)) yield break;
                if (unitStarted) break;
                yield return Wait.Pooled.Seconds(ProductionRetryTime);
            }
            var left = ProductionTime - (Time.Now - started);
            if (left > 0f) yield return Wait.Pooled.Seconds(left);
            Produce!.ProcessEnd(this);
            var coolDown = ProductionCoolDown;
            if (coolDown > 0f) yield return Wait.Pooled.Seconds(coolDown);
        }
    }

    /// <summary>Runs a routine's steps inside measured scopes.</summary>
    private sealed class MeteredSteps(IEnumerator steps) : IEnumerator
    {
        public object? Current => steps.Current;

        public bool MoveNext()
        {
            using var scope = StationAllocations.Measure();
            return steps.MoveNext();
        }

        public void Reset() => steps.Reset();
    }

    // The unit the routine waits for, and what its start threw at once.
    private ValueTask<bool> _unit;
    private Exception? _unitError;

    private void BeginUnit()
    {
        _unitError = null;
        try
        {
            _unit = Produce!.ProduceUnit(this, ProductionTime);
        }
        catch (Exception e)
        {
            _unit = default;
            _unitError = e;
        }
    }

    /// <summary>Takes the ended unit's answer; false when it failed or was cancelled, which ends production.</summary>
    private bool EndUnit(out bool started)
    {
        started = false;
        var unit = _unit;
        _unit = default;
        if (_unitError is { } error)
        {
            _unitError = null;
            Log.Exception(error, this);
            return false;
        }
        try
        {
            started = unit.GetAwaiter().GetResult();
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return false;
        }
    }
}
