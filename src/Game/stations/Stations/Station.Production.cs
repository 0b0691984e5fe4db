using System.Collections;
using Engine;

namespace Vantrel.Idle;

public partial class Station
{
    private static readonly Settings DefaultSettings = new();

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
                Task<bool> task;
                try
                {
                    task = Produce!.Process(this, ProductionTime);
                }
                catch (Exception e)
                {
                    Log.Exception(e, this);
                    yield break;
                }
                yield return null;
                while (!task.IsCompleted) yield return null;
                if (task.IsFaulted || task.IsCanceled)
                {
                    if (task.Exception is { } error) Log.Exception(error.InnerException ?? error, this);
                    yield break;
                }
                if (task.Result) break;
                yield return Wait.Seconds(ProductionRetryTime);
            }
            var left = ProductionTime - (Time.Now - started);
            if (left > 0f) yield return Wait.Seconds(left);
            Produce!.ProcessEnd(this);
            var coolDown = ProductionCoolDown;
            if (coolDown > 0f) yield return Wait.Seconds(coolDown);
        }
    }
}
