/*
 * Checks how the agent manager keeps its list of people when guests leave, are sent home, or the
 * manager itself is destroyed. Each test starts a small PopulationHost world, puts guests in it,
 * triggers one kind of removal and compares the list, the events and the counters. Leaving the
 * list and leaving the scene are separate moments, and several checks depend on that difference.
 */
using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Agents;

public class PopulationRegistryTests
{
    [Fact]
    public void A_served_guest_is_announced_removed_at_its_decision_and_again_at_the_exit()
    {
        using var world = new PopulationHost();
        // Half a second of service lets the guest finish quickly and then walk to the exit, which
        // gives the two removal events their order.
        world.Strategy.Seconds = 0.5f;
        world.Start();
        var removed = new List<(Agent Agent, bool Listed, bool Alive)>();
        // List membership and liveness are captured inside the listener, because by the time of
        // the assertion the guest is gone from the scene and both answers could differ.
        world.Manager.OnAgentRemoved.AddListener(a => removed.Add((a, world.Manager.People.Contains(a), a.IsAlive())));
        var guest = world.SpawnGuest();

        world.RunUntil(() => removed.Count == 1, 30f, "the guest's completion");
        Assert.False(world.Manager.HasAgent(world.Guest));
        Assert.Null(world.Manager.GetAgentById("guest"));
        Assert.True(guest.IsAlive());
        world.RunUntil(() => !guest.IsAlive(), 30f, "the guest at the exit");

        Assert.Equal(new[] { (guest, false, true), (guest, false, true) }, removed);
        // The removal event fires twice for this guest, yet the served count must rise only once.
        Assert.Equal(1, world.Manager.StatGuestsServed!.valueInt);
    }

    [Fact]
    public void Sending_guests_home_spares_quest_guests_when_asked_and_counts_the_others_served()
    {
        using var world = new PopulationHost();
        // Service far longer than the run keeps all four guests present until they are sent home.
        world.Strategy.Seconds = 1000f;
        world.Start();
        var guests = Enumerable.Range(0, 3).Select(_ => world.SpawnGuest()).ToList();
        var questGuest = world.SpawnGuest();
        questGuest.Quest = new QuestData();
        world.Run(1f);

        world.Manager.ExitGuests(true);

        Assert.Equal(new[] { questGuest }, world.Manager.People);
        Assert.Equal(3f, world.Customers);
        Assert.All(guests, g => Assert.Equal(AIActivity.COMPLETE, g.AgentAI!.Activity));
        world.Manager.ExitGuests(false);
        Assert.Empty(world.Manager.People);
        // The count is cumulative: three from the first call plus the quest guest, whom the second
        // call no longer spares.
        Assert.Equal(4f, world.Customers);
    }

    [Fact]
    public void Only_guests_still_missing_the_product_are_sent_home_for_it()
    {
        using var world = new PopulationHost();
        world.Strategy.Seconds = 1000f;
        world.Start();
        var flyers = world.World.Kind("flyers");
        var wanting = world.SpawnGuest();
        var served = world.SpawnGuest();
        var other = world.SpawnGuest();
        // Three cases are set up: one guest still lacks the papers, one already carries them, and
        // this one gets an order for another product. Just the first may be sent home.
        other.Order = new Order();
        other.Order.Add(flyers, 1, false);
        ((TestStack)served.Carry!).Items.Add(PopulationHost.Made(world.Papers));

        world.Manager.ExitGuestsWithProductRequirement(world.Papers, false);

        Assert.Equal(new[] { served, other }, world.Manager.People);
        Assert.Equal(AIActivity.COMPLETE, wanting.AgentAI!.Activity);
    }

    [Fact]
    public void Tearing_the_registry_down_stops_its_loops_drops_run_time_listeners_and_empties_the_list()
    {
        using var world = new PopulationHost();
        world.Spawner("spawner", PopulationHost.Rule(10), world.Item(), interval: 1f);
        world.Start();
        world.Run(2.5f);
        // A copy is taken because Destroy empties the live list, and the guests are checked
        // afterwards.
        var guests = world.Manager.People.ToList();
        Assert.NotEmpty(guests);
        var added = 0;
        world.Manager.OnAgentAdded.AddListener(_ => added++);

        world.Manager.Destroy();
        // Five seconds at a one second interval would bring more guests if the spawn loop were
        // still running.
        world.Run(5f);

        Assert.Empty(world.Manager.People);
        Assert.Equal(0, added);
        Assert.Equal(0, world.Manager.OnAgentAdded.ListenerCount);
        Assert.All(guests, g => Assert.True(g.IsAlive(), "agents made from templates stay for the world scene to take"));
    }
}
