using System.Numerics;
using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Agents;

public class AIStatesQueueTests
{
    [Fact]
    public void Guests_queue_move_up_are_served_in_turn_leave_and_are_counted()
    {
        using var world = new PopulationHost();
        world.Start();
        var guests = new List<Agent>();
        for (var i = 0; i < 3; i++)
        {
            guests.Add(world.SpawnGuest());
            world.Run(0.7f);
        }

        world.RunUntil(() => world.Queue.QueueCount == 3, 20f, "three guests in the line");
        Assert.Equal(guests, world.Queue.AgentsInQueue);
        world.RunUntil(() => PopulationHost.StateOf(guests[0]) is AIState_Process, 10f, "the first guest served");
        Assert.All(guests.Skip(1), g => Assert.IsType<AIState_Queue>(PopulationHost.StateOf(g)));

        world.RunUntil(() => guests.TrueForAll(g => !g.IsAlive()), 60f, "every guest gone through the exit");
        Assert.Equal(guests, world.Strategy.Served);
        Assert.Equal(3, world.Stat(Stats.StatType.GUESTS_SERVED));
        Assert.Equal(3, world.Stat(Stats.StatType.GUESTS_ENTERED));
        Assert.Equal(3f, world.Customers);
        Assert.Empty(world.Manager.People);
        Assert.Equal(0, world.Queue.QueueCount);
    }
}
