/*
 * Runs guests through a desk's line in a simulated world and checks how they queue, get served,
 * lose patience, give up and leave. PopulationHost supplies the desk, queue, manager and a serving
 * strategy whose Seconds sets how long a service takes; the tests make it very long when the desk
 * must stay busy. Tests set up the world, call Start, spawn guests, then advance time with Run or
 * RunUntil and read agent states, statistics and the decisions recorded by LineGuestAI.
 */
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
            // The gap between spawns lets the guests reach the line in spawn order, which the
            // comparison with AgentsInQueue relies on.
            world.Run(0.7f);
        }

        world.RunUntil(() => world.Queue.QueueCount == 3, 20f, "three guests in the line");
        Assert.Equal(guests, world.Queue.AgentsInQueue);
        world.RunUntil(() => PopulationHost.StateOf(guests[0]) is AIState_Process, 10f, "the first guest served");
        // Being served is one at a time here: while the first guest is processed the other two are
        // still in the queue state.
        Assert.All(guests.Skip(1), g => Assert.IsType<AIState_Queue>(PopulationHost.StateOf(g)));
        world.RunUntil(() => PopulationHost.StateOf(guests[1]) is AIState_Process, 10f, "the second guest moved up");
        // The second guest must have walked up to the head of the line, not been served from its
        // old place behind.
        Assert.True(Vector3.Distance(guests[1].Transform.Position, world.Desk.Transform.Position + PopulationHost.LineStart) < 0.5f);

        world.RunUntil(() => guests.TrueForAll(g => !g.IsAlive()), 60f, "every guest gone through the exit");
        Assert.Equal(guests, world.Strategy.Served);
        Assert.Equal(3, world.Stat(Stats.StatType.GUESTS_SERVED));
        Assert.Equal(3, world.Stat(Stats.StatType.GUESTS_ENTERED));
        // This statistic counts guests who leave unserved, so three served guests leave it at 0.
        Assert.Equal(0, world.Stat(Stats.StatType.GUESTS_EXITED));
        Assert.Equal(3f, world.Customers);
        Assert.Empty(world.Manager.People);
        Assert.Equal(0, world.Queue.QueueCount);
    }

    [Fact]
    public void Guests_at_front_slots_are_all_served_at_once_and_keep_their_place_while_served()
    {
        using var world = new PopulationHost(slots: 2);
        // The service must outlast the gap between the two arrivals, or the first guest could
        // finish before the second reaches its slot.
        world.Strategy.Seconds = 30f;
        world.Start();
        var first = world.SpawnGuest();
        var second = world.SpawnGuest();

        world.RunUntil(() => PopulationHost.StateOf(first) is AIState_Process && PopulationHost.StateOf(second) is AIState_Process, 30f, "both guests at the slots");

        Assert.Equal(2, world.Strategy.Started.Count);
        // Guests being served still hold their places in the queue, so the count stays 2 until
        // they are sent out.
        Assert.Equal(2, world.Queue.QueueCount);
        // No time is run after this call: the queue must be empty as soon as it returns.
        world.Manager.ExitGuests(false);
        Assert.Equal(0, world.Queue.QueueCount);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void Patience_counts_from_joining_the_line_and_a_guest_out_of_it_leaves_uncounted_as_served(float patience, bool leaves)
    {
        using var world = new PopulationHost();
        // Keeps the first guest at the desk for the whole test, so the second can leave the line
        // only by losing patience.
        world.Strategy.Seconds = 1000f;
        world.Start();
        world.SpawnGuest();
        var waiting = world.SpawnGuest(world.Item(patience));
        // Taken at the spawn, before the walk, to be set against the moment of joining the line.
        var entered = Clock.UtcNow;
        DateTime? joined = null;
        var orderUpdatesAtExit = 0;
        waiting.OnOrderUpdated.AddListener(() =>
        {
            // Counts updates raised when the activity is already EXIT but that decision is not yet
            // recorded, which pins the update to the moment of the switch.
            if (waiting.AgentAI!.Activity == AIActivity.EXIT && !((LineGuestAI)waiting.AgentAI).Decisions.Contains(AIActivity.EXIT)) orderUpdatesAtExit++;
        });

        world.RunUntil(() => PopulationHost.StateOf(waiting) is AIState_Queue { InQueue: true }, 20f, "the guest joining the line");
        joined = Clock.UtcNow;

        if (!leaves)
        {
            // Six times the patience of the leaving case, so a guest still queueing here has no
            // limit.
            world.Run(60f);
            Assert.IsType<AIState_Queue>(PopulationHost.StateOf(waiting));
            return;
        }
        world.RunUntil(() => waiting.AgentAI!.Activity == AIActivity.EXIT, 30f, "the guest running out of patience");
        var waited = (Clock.UtcNow - joined.Value).TotalSeconds;
        Assert.InRange(waited, patience - 0.1, patience + 0.5);
        // With a patience of 10 the guest has existed for over 12 seconds, while its wait in the
        // line measured at most 10.5; the difference is the walk.
        Assert.True((Clock.UtcNow - entered).TotalSeconds > patience + 2, "patience must not count the walk to the line");
        Assert.Equal(1, orderUpdatesAtExit);
        world.RunUntil(() => !waiting.IsAlive(), 30f, "the impatient guest gone");
        Assert.Equal(1, world.Stat(Stats.StatType.GUESTS_EXITED));
        Assert.Equal(0, world.Stat(Stats.StatType.GUESTS_SERVED));
        Assert.Equal(0f, world.Customers);
        // The one left is the first guest, still at the desk.
        Assert.Equal(1, world.Queue.QueueCount);
    }

    [Fact]
    public void A_guest_whose_place_is_beyond_a_full_line_gives_up_wanders_snoozes_and_decides_again()
    {
        // The line holds two, so the first two guests fill it and the third finds its place beyond
        // the limit.
        using var world = new PopulationHost(deskLevel: new StationLevel { QueueLimit = true, QueueMaxAgentCount = 2 });
        world.Strategy.Seconds = 1000f;
        world.Start();
        world.SpawnGuest();
        world.SpawnGuest();
        var third = world.SpawnGuest();
        var seen = new List<Type>();
        // Attached after the spawn, so the list starts with the first change after the guest's
        // opening state.
        third.AgentAI!.OnAIStateChanged.AddListener(() => seen.Add(third.AgentAI.CurrentAIState!.GetType()));

        world.RunUntil(() => ((LineGuestAI)third.AgentAI).Decisions.Count >= 2, 60f, "the third guest deciding again");

        Assert.Equal(new[] { typeof(AIState_Wander), typeof(AIState_Snooze), typeof(AIState_Queue) }, seen.Take(3));
        // Giving up is not a decision to leave: the guest wanders, snoozes and then chooses GATHER
        // a second time.
        Assert.Equal(new[] { AIActivity.GATHER, AIActivity.GATHER }, ((LineGuestAI)third.AgentAI).Decisions);
        Assert.DoesNotContain(third, world.Queue.AgentsInQueue);
    }

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.2f, false)]
    public void A_place_that_drifts_less_than_a_tenth_is_the_same_place(float drift, bool same)
    {
        using var world = new PopulationHost();
        world.Strategy.Seconds = 1000f;
        world.Start();
        world.SpawnGuest();
        var second = world.SpawnGuest();
        // The guest must have arrived, so that its stored place is settled before the line is
        // moved.
        world.RunUntil(() => PopulationHost.StateOf(second) is AIState_Queue { InQueue: true, hasReachedDestination: true }, 30f, "the second guest at its place");
        var state = (AIState_Queue)PopulationHost.StateOf(second)!;

        // The line's places move with its transform. No step follows, so the state still holds the
        // old place when the two are compared.
        world.Queue.Transform.Position += new Vector3(drift, 0, 0);

        Assert.Equal(same, state.HasTheSamePos(world.Queue, second));
    }

    [Fact]
    public void A_guest_sent_home_mid_service_is_counted_once_when_the_station_calls_back()
    {
        using var world = new PopulationHost();
        world.Strategy.Seconds = 3f;
        world.Start();
        var guest = world.SpawnGuest();
        world.RunUntil(() => PopulationHost.StateOf(guest) is AIState_Process, 30f, "the guest being served");

        // Sends the guest away during its 3-second service; the 5 seconds run next let the
        // station's callback arrive after that.
        world.Manager.ExitGuests(false);
        world.Run(5f);

        // The late callback must not add a second COMPLETE or count the customer again.
        Assert.Equal(new[] { AIActivity.GATHER, AIActivity.COMPLETE }, ((LineGuestAI)guest.AgentAI!).Decisions);
        Assert.Equal(1f, world.Customers);
        Assert.Equal(1, world.Stat(Stats.StatType.GUESTS_SERVED));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_guest_is_seated_at_its_seat_only_while_it_still_waits_or_is_served_there(bool sentHome)
    {
        using var world = new PopulationHost(slots: 1, sitting: true);
        world.Strategy.Seconds = 1000f;
        world.Start();
        var guest = world.SpawnGuest();
        world.RunUntil(() => PopulationHost.StateOf(guest) is AIState_Process, 30f, "the guest at the seat");
        var seat = world.Queue.slots[0].Transform.Position;

        // Comes right after service starts, so the guest may be sent home before it has settled on
        // the seat.
        if (sentHome) world.Manager.ExitGuests(false);
        world.Run(1f);

        // Immovable marks a seated guest; one sent home must stay free to walk.
        Assert.Equal(!sentHome, guest.Immovable);
        if (sentHome) Assert.True(Vector3.Distance(guest.Transform.Position, seat) > 0.5f, "a guest sent home walks on, unseated");
        else Assert.True(Vector3.Distance(guest.Transform.Position, seat) < 0.01f, "a seated guest sits exactly at its seat");
    }
}
