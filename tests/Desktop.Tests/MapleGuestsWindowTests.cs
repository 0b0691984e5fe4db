using System.Numerics;
using System.Threading;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Desktop.Tests;

/// <summary>Maple Ward's supporters from its content, walking in at the door, waiting at the flyer rack and leaving.</summary>
[Collection(WindowCollection.Name)]
public sealed class MapleGuestsWindowTests
{
    private const float Frame = 1f / 60f;
    private static readonly Vector3 Exit = new(12f, 0f, -33f);

    private static readonly Dictionary<string, Color> Shirts = new()
    {
        ["student"] = Color.FromHex("#E76F51"),
        ["retiree"] = Color.FromHex("#8AB17D"),
        ["parent"] = Color.FromHex("#F4A261"),
        ["jogger"] = Color.FromHex("#F3E9D2"),
    };

    private readonly WindowFixture _window;

    public MapleGuestsWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void Supporters_walk_in_through_the_door_wait_at_the_rack_and_walk_out_of_the_exit()
    {
        using var logs = Log.Capture();
        var (manager, rack) = StartWorld();
        var wrongWay = new List<string>();

        // through the door and onto the office floor
        var entering = Advance(manager, 20f, wrongWay, () => Find(manager, g => g.Transform.Position.Z is > -30f and < -26f));
        Camera.Main!.Transform.Position = new Vector3(-12f, 13f, -40f);
        AssertShirtsDrawn(manager, _window.Shoot(frames: 2, path: ShotPath("maple-guests-enter.png")), entering);

        // two or more at the rack: one being served at its slot, the others in its line
        var queued = Advance(manager, 60f, wrongWay, () =>
            Find(manager, g => g.AgentAI?.CurrentAIState is AIState_Process) is null ? null
                : Find(manager, g => g.AgentAI?.CurrentAIState is AIState_Queue { InQueue: true } && g.mover?.IsMoving == false));
        Camera.Main!.Transform.Position = new Vector3(-10f, 11f, -12f);
        AssertShirtsDrawn(manager, _window.Shoot(frames: 2, path: ShotPath("maple-guests-queue.png")), queued);

        // a served guest on the sidewalk at the exit's line
        var leaving = Advance(manager, 90f, wrongWay, () => Find(manager, g => Vector3.Distance(g.Transform.Position, Exit) < 4f && g.Transform.Position.Z < -30.5f));
        Camera.Main!.Transform.Position = new Vector3(12f, 11f, -40f);
        AssertShirtsDrawn(manager, _window.Shoot(frames: 2, path: ShotPath("maple-guests-leave.png")), leaving);

        Assert.True(wrongWay.Count == 0, string.Join("\n", wrongWay));
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors && e.Message != AudioMixer.NoDeviceLog);
    }

    private (AgentManager Manager, Station Rack) StartWorld()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        Assert.Equal("WorldMaple", Scenes.Active.Name);

        var content = ContentDatabase.Current!;
        var behaviour = new RackGuestAI
        {
            Name = "MapleGuest",
            Behaviour = AIBehaviour.GUEST,
            stationTagEnter = (StationTag)content.Asset("tags/Entrance")!,
            stationTagExit = (StationTag)content.Asset("tags/Exit")!,
        };
        foreach (var look in ((PeopleCollections)content.Asset("people/maple/Supporters")!).Agents) look.AgentAI = behaviour;

        var save = new SaveData { Global = { WorldId = "maple" } };
        save.World.Stations = new List<SaveStation> { new() { id = "printer", level = 1 }, new() { id = "flyer_rack", level = 1 } };
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        // The test places the camera itself; the director would take it back to the player.
        if (Camera.Main?.GetComponent<CameraDirector>() is { } director) director.Enabled = false;
        var stations = ControllerGame.StationManager!;
        var rack = stations.GetStation("flyer_rack")!;
        var strategy = rack.SceneObject.AddComponent<WaitingService>();
        rack.Process = strategy;
        rack.TryToProcess();
        return (SceneObject.FindFirst<AgentManager>()!, rack);
    }

    /// <summary>
    /// Steps the world without drawing until <paramref name="found"/> names a guest; on the way every walking guest
    /// must face where it goes.
    /// </summary>
    private Agent Advance(AgentManager manager, float seconds, List<string> wrongWay, Func<Agent?> found)
    {
        var last = new Dictionary<Agent, Vector3>();
        var offCourse = new Dictionary<Agent, int>();
        for (var t = 0f; t < seconds; t += Frame)
        {
            // the agents' state timers read the wall clock, which moves with these frames
            _window.StepUndrawn(Frame);
            foreach (var guest in Scenes.Active.FindAll<Agent>())
            {
                var at = guest.Transform.Position;
                var off = 0;
                if (last.TryGetValue(guest, out var before))
                {
                    var step = at - before;
                    step.Y = 0f;
                    var facing = Vector3.Transform(Vector3.UnitZ, guest.Transform.Rotation);
                    // striding more than a quarter turn away from where it faces
                    if (step.Length() > 1.2f * Frame
                        && Vector3.Dot(Vector3.Normalize(step), Vector3.Normalize(new Vector3(facing.X, 0f, facing.Z))) < 0f)
                        off = offCourse.GetValueOrDefault(guest) + 1;
                    // the body turns at its own pace as a walk sets off; longer than that is walking backwards
                    if (off == 20) wrongWay.Add($"{guest.Definition!.Id} {guest.AgentAI?.CurrentAIState?.GetType().Name} walking {step} facing {facing} at {at}");
                }
                offCourse[guest] = off;
                last[guest] = at;
            }
            if (found() is { } agent) return agent;
        }
        var states = string.Join("; ", Scenes.Active.FindAll<Agent>().Select(g => $"{g.Definition?.Id} {g.AgentAI?.CurrentAIState?.GetType().Name} {g.AgentAI?.Activity} at {g.Transform.Position}"));
        throw new TimeoutException($"nothing to show after {seconds} s: {states}");
    }

    private static Agent? Find(AgentManager manager, Func<Agent, bool> test)
    {
        // served guests leave the registry's count but walk on to the exit
        foreach (var guest in Scenes.Active.FindAll<Agent>())
            if (test(guest)) return guest;
        return null;
    }

    /// <summary>The guest in question wears its look's shirt on the screen, around its chest.</summary>
    private static void AssertShirtsDrawn(AgentManager manager, ScreenImage shot, Agent guest)
    {
        var shirt = Shirts[guest.Definition!.Id!];
        var chest = Camera.Main!.WorldToScreenPoint(guest.Transform.Position + new Vector3(0f, 1.3f, 0f));
        var n = PixelAssert.Count(shot, (int)chest.X - 10, (int)chest.Y - 10, (int)chest.X + 10, (int)chest.Y + 10,
            c => PixelAssert.Distance(c, shirt) < 0.25f);
        Assert.True(n > 10, $"{guest.Definition.Id}'s shirt: {n} pixels around {chest} ({manager.People.Count} inside)");
    }

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);

    /// <summary>Queues at the flyer rack, is served there, then walks out of the exit.</summary>
    private sealed class RackGuestAI : AgentAI
    {
        public override void NewDecision()
        {
            var agent = Agent;
            var stations = ControllerGame.StationManager;
            var manager = ControllerGame.AgentManager;
            if (agent is null || stations is null || manager is null) return;
            switch (Activity)
            {
                case AIActivity.GATHER:
                    var rack = stations.GetStation("flyer_rack");
                    GoToState(new AIState_Queue(rack, new AIState_Process(rack, Station.ProcessType.COLLECT)));
                    break;
                case AIActivity.COMPLETE:
                    manager.OnAgentCompleted(agent);
                    GoToState(new AIState_WalkTo(stations.GetStation(stationTagExit, null), new AIState_Exit()));
                    break;
                case AIActivity.EXIT:
                    manager.OnAgentExit(agent);
                    GoToState(new AIState_WalkTo(stations.GetStation(stationTagExit, null), new AIState_Exit()));
                    break;
            }
        }
    }

    /// <summary>Serves each guest by a few seconds' wait at the station.</summary>
    private sealed class WaitingService : StationProcess
    {
        public override void OnLoaded(Station station)
        {
        }

        public override Task Process(Station station, Station.ProcessQueue processQueue) => Serve(processQueue);

        public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => Serve(processQueue);

        public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) =>
            Task.CompletedTask;

        private static async Task Serve(Station.ProcessQueue request)
        {
            try
            {
                await Wait.Seconds(4f, request.CancellationTokenSource!.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            request.Agent!.AgentAI!.Activity = AIActivity.COMPLETE;
        }
    }
}
