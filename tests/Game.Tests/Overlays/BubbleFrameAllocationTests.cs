using Engine;
using Game.Tests.Play;
using Vantrel.Idle;
using Range = Vantrel.Utils.Range;

namespace Game.Tests.Overlays;

/// <summary>
/// Sixty of Maple Ward's supporters in their own looks with every overlay they carry, in the lines of its stations and
/// wandering beside full ones: once all have arrived and every row, puff and text has been made, a frame allocates nothing.
/// </summary>
public class BubbleFrameAllocationTests
{
    private const int Guests = 60;
    private static readonly string[] Looks = { "Guest_Jogger", "Guest_Parent", "Guest_Retiree", "Guest_Student" };

    /// <summary>Serves whoever reaches the front for as long as the test runs.</summary>
    private sealed class EndlessService : StationProcess
    {
        public override void OnLoaded(Station station)
        {
        }

        public override Task Process(Station station, Station.ProcessQueue processQueue) => Serve(processQueue.CancellationTokenSource!.Token);

        public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => Task.CompletedTask;

        public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) => Task.CompletedTask;

        private static async Task Serve(CancellationToken token)
        {
            try
            {
                await Wait.Seconds(1e6f, token);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    [Fact]
    public void Sixty_guests_with_their_bubbles_timers_and_puffs_allocate_nothing_a_frame_once_settled()
    {
        var stations = new[] { "flyer_rack", "coffee_counter", "donation_box", "signup_desk", "button_press" };
        using var world = PlaySession.Resume(Maple.Saved(stations.Select(id => Maple.Record(id, 2)).ToArray()),
            prepare: _ => { foreach (var producer in SceneObject.FindAll<StationProduce>(includeInactive: true)) SceneObject.Destroy(producer); });
        var manager = world.Agents!;
        foreach (var spawner in manager.Spawns) spawner.Enabled = false;
        var lines = world.Stations.Stations.FindAll(s => s.Queue is not null);
        foreach (var station in lines)
        {
            station.Process = station.SceneObject.AddComponent<EndlessService>();
            station.TryToProcess();
        }

        var enter = world.Asset<StationTag>("tags/Entrance");
        var flyer = world.Asset<ProductDef>("products/maple/Flyer");
        var coffee = world.Asset<ProductDef>("products/common/Coffee");
        var collection = world.Asset<AgentBubbleCollection>("bubbles/Guest");
        // the front of each line is served until its patience runs out, its timer counting down; those behind a full line wander under their puffs
        var rule = new SpawnItem { PatienceInQueue = 45f, SnoozeDuration = new Range(1.5f, 2.5f, true) };
        for (var i = 0; i < Guests; i++)
        {
            var look = new AgentDefinition
            {
                Name = "guest" + i, Id = "guest" + i, BubbleCollection = collection,
                AgentAI = new Game.Bench.GatherQueueAI { Name = "Guest", Behaviour = AgentAI.AIBehaviour.GUEST, stationTagEnter = enter, DeskId = lines[i % lines.Count].Id },
                Template = world.Host.Content!.Template(Looks[i % Looks.Length]),
            };
            var guest = manager.InstantiateGuest(AgentType.GUEST, look, null, rule)!;
            guest.Order = new Order { ProductsOrder = { new ProductItem { Product = flyer, Count = 1 + i % 3 }, new ProductItem { Product = coffee, Count = 1 + i % 2 } } };
            guest.AgentAI!.NewDecision();
            manager.OnAgentEntered(guest);
        }

        // every guest has walked in, been served or turned away by a full line and come back, so each has made its own states
        int bubbles = 0, timers = 0, puffs = 0;
        void CountOnShow()
        {
            bubbles = Math.Max(bubbles, SceneObject.FindAll<AgentBubble>().Count(b => b.IsShown));
            timers = Math.Max(timers, SceneObject.FindAll<AgentTimerBubble>().Count(t => t.IsShown));
            puffs = Math.Max(puffs, SceneObject.FindAll<ParticleSystem>().Count(p => p.SceneObject.Name == "Snooze" && p.IsEmitting));
        }
        for (var i = 0; i < 60 * 180; i++)
        {
            world.Host.Step(1f / 60f);
            if (i % 60 == 0) CountOnShow();
        }
        var allocating = new List<(int Frame, long Bytes)>();
        for (var i = 0; i < 60 * 60; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step(1f / 60f);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocating.Add((i, bytes));
            if (i % 60 != 0) continue;
            // what is on show, counted between the measured frames
            CountOnShow();
        }
        Assert.True(bubbles >= Guests / 2 && timers > 0 && puffs > 0, $"the crowd never showed its overlays: at most {bubbles} bubbles up, {timers} timers running, {puffs} puffs");
        Assert.True(allocating.Count == 0, $"{allocating.Count} of 3600 frames allocated: {string.Join(", ", allocating.Take(12).Select(a => $"frame {a.Frame} {a.Bytes} B"))}");
        Assert.Empty(world.Warnings);
    }
}
