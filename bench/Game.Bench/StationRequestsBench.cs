using System.Threading;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// A headless frame of 10 stations serving 6 guests and 1 worker each. "waiting": every service is still running, so
/// the frame is the request loops' passes alone. "churn": services last 0.5 s and every agent asks again from its
/// call-back, so each frame also finishes and starts requests.
/// </summary>
[MemoryDiagnoser]
public class StationRequestsBench
{
    private const int StationCount = 10;
    private const int GuestsPerStation = 6;

    [Params("waiting", "churn")]
    public string Services = "waiting";

    private EngineHost _host = null!;

    /// <summary>Serves every request by waiting its seconds.</summary>
    public sealed class WaitProcess : StationProcess
    {
        public float Seconds;

        public override void OnLoaded(Station station)
        {
        }

        public override Task Process(Station station, Station.ProcessQueue processQueue) => Serve(processQueue.CancellationTokenSource!.Token);

        public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => Serve(processQueue.CancellationTokenSource!.Token);

        public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) => Task.CompletedTask;

        private async Task Serve(CancellationToken token)
        {
            try
            {
                await Wait.Seconds(Seconds, token);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new EngineHost();
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var model = SceneObject.Create("Desk", templates.Transform).AddComponent<StationModel>();
        var def = new StationDef { Name = "desk", Lvls = new List<StationLevel> { new() { Model = model } } };
        var seconds = Services == "churn" ? 0.5f : 1e6f;
        for (var s = 0; s < StationCount; s++)
        {
            var obj = new SceneObject("desk " + s);
            obj.AddComponent<WaitProcess>().Seconds = seconds;
            var station = obj.AddComponent<Station>();
            station.Id = "desk_" + s;
            station.StationDef = def;
            station.Init();
            for (var g = 0; g <= GuestsPerStation; g++)
            {
                var agent = new SceneObject("agent " + s + "." + g).AddComponent<Agent>();
                agent.AgentType = g == GuestsPerStation ? AgentType.WORKER : AgentType.GUEST;
                Action<Agent>? askAgain = null;
                askAgain = a => station.AddToProcessQueue(a, askAgain!, Station.ProcessType.COLLECT);
                station.AddToProcessQueue(agent, askAgain, Station.ProcessType.COLLECT);
            }
        }
        // Every loop has started its requests and, churning, finished and restarted some.
        for (var i = 0; i < 240; i++) _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}
