/*
 * Pins down where agents stand in a station's waiting line, how blocking shifts them, and which
 * counts, limits and weights the line reports. Line builds a station with its slots and a straight
 * curve and runs Init last, Join then enters agents directly, and each test reads places back from
 * the queue. Expected points on the curve come from AlongLine, so they depend on the spacing and
 * approach constants that Line hands to the queue. The host is torn down after each test case.
 */
using System.Numerics;
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Stations;

public class LeafQueueTests : IDisposable
{
    /// <summary>
    /// The distance for a newcomer is Approach plus a number of Spacings. With three agents on the
    /// curve that is 0.5 + 3 * 1.5 = 5, so z is 10 in the world.
    /// </summary>
    private const float Spacing = 1.5f;
    private const float Approach = 0.5f;
    private static readonly Vector3 LineStart = new(0, 0, 5);

    private readonly FoundationHost _f = new();

    public void Dispose() => _f.TearDown();

    // A station at the origin whose line runs 20 along +z from (0, 0, 5); the level model holds the front slots.
    private (Station Station, StationQueue Queue) Line(int slots, bool inactiveSlot = false, StationLevel? level = null)
    {
        var model = SceneObject.Create("Model", _f.Templates.Transform);
        model.AddComponent<StationModel>();
        for (var i = 0; i < slots; i++)
        {
            var slot = SceneObject.Create("Slot" + i, model.Transform);
            // Slot i stands at x = i + 1, off both the station's origin and the curve, so an agent
            // in a slot cannot be mistaken for one placed anywhere else.
            slot.Transform.LocalPosition = new Vector3(i + 1, 0, 0);
            slot.AddComponent<StationQueueSlot>();
        }
        if (inactiveSlot)
        {
            var off = SceneObject.Create("Stored", model.Transform);
            off.AddComponent<StationQueueSlot>();
            // Switched off before Init, so that a queue which collected inactive slots as well
            // would count one too many.
            off.SetActive(false);
        }
        level ??= new StationLevel();
        level.Model = model.GetComponent<StationModel>();

        var station = new SceneObject("Desk").AddComponent<Station>();
        station.StationDef = new StationDef { Lvls = new List<StationLevel> { level } };
        var lineObject = SceneObject.Create("Line", station.Transform);
        // The curve's points are local to this object. With the station at the origin, distance 0
        // on the curve is (0, 0, 5) in the world.
        lineObject.Transform.LocalPosition = LineStart;
        lineObject.AddComponent<Spline>().Curves.Add(SplineCurve.Through(SplineMode.Linear, false, Vector3.Zero, new Vector3(0, 0, 20)));
        var queue = lineObject.AddComponent<StationQueue>();
        queue.spacing = Spacing;
        queue.approachDistance = Approach;
        // Comes last: the model, the definition, the curve and the queue's distances are all set
        // by the time the station starts.
        station.Init();
        return (station, queue);
    }

    /// <summary>
    /// The list keeps the order of entry, so agents[i] is the one at position i of the line. Nobody
    /// walks here; each agent is entered at once.
    /// </summary>
    private static List<Agent> Join(StationQueue queue, int count)
    {
        var agents = new List<Agent>();
        for (var i = 0; i < count; i++)
        {
            var agent = new SceneObject("Guest" + i).AddComponent<Agent>();
            queue.QueueEntered(agent);
            agents.Add(agent);
        }
        return agents;
    }

    /// <summary>
    /// Expected distances never go below 0.02: AlongLine(0) is z 5.02, while AlongLine(1.5) is z
    /// 6.5.
    /// </summary>
    private static Vector3 AlongLine(float distance) => LineStart + new Vector3(0, 0, Math.Max(distance, 0.02f));

    [Fact]
    public void An_open_line_fills_its_front_slots_then_the_curve()
    {
        var (_, queue) = Line(slots: 2);
        var agents = Join(queue, 5);

        var front = queue.GetPosDir(agents[1])!;
        Assert.Equal((1, true), (front.queueIndex, front.inQueueFront));
        Assert.Same(queue.slots[1], front.Slot);
        Near(new Vector3(2, 0, 0), front.position);
        Near(new Vector3(1, 0, 0), queue.GetPosDir(agents[0])!.position);

        // Index 2 is the first one past the two slots, so this agent stands at distance 0 of the
        // curve and no longer counts as being in front.
        var third = queue.GetPosDir(agents[2])!;
        Assert.Equal((2, false), (third.queueIndex, third.inQueueFront));
        Near(AlongLine(0), third.position);
        // Agents on the curve look along -z, back towards its start, against the direction in
        // which the curve runs.
        Same(Quat.LookRotation(-Vector3.UnitZ, Vector3.UnitY), third.rotation);
        Near(AlongLine(2 * Spacing), queue.GetPosDir(agents[4])!.position);
        Near(AlongLine(Approach + 3 * Spacing), queue.GetPosDirLast().position);
    }

    [Fact]
    public void A_blocked_line_keeps_its_slots_free()
    {
        var (_, queue) = Line(slots: 2);
        var agents = Join(queue, 5);

        queue.QueueBlocked = true;

        for (var i = 0; i < 5; i++)
        {
            var place = queue.GetPosDir(agents[i])!;
            // Blocking moves agents out of the slots they already held: agent 0 goes from index 0
            // to index 2, the start of the curve, and agent 4 ends at 4 * 1.5 = 6 along it.
            Assert.Equal((i + 2, false), (place.queueIndex, place.inQueueFront));
            Near(AlongLine(i * Spacing), place.position);
        }
        Near(AlongLine(Approach + 5 * Spacing), queue.GetPosDirLast().position);
    }

    /// <summary>
    /// Without slots, blocking pushes the newcomer's place back by one spacing: from 0.5 to 2 with
    /// nobody waiting, and from 3.5 to 5 with two waiting.
    /// </summary>
    [Theory]
    [InlineData(false, 0, Approach)]
    [InlineData(true, 0, Approach + Spacing)]
    [InlineData(false, 2, Approach + 2 * Spacing)]
    [InlineData(true, 2, Approach + 3 * Spacing)]
    public void Without_slots_newcomers_walk_behind_the_last_agent(bool blocked, int waiting, float distance)
    {
        var (_, queue) = Line(slots: 0);
        Join(queue, waiting);
        queue.QueueBlocked = blocked;

        Near(AlongLine(distance), queue.GetPosDirLast().position);
    }

    [Fact]
    public void Without_slots_the_first_agent_stands_at_the_front()
    {
        var (_, queue) = Line(slots: 0);
        var agents = Join(queue, 2);

        var first = queue.GetPosDir(agents[0])!;
        // With no slots, index 0 is the front although it lies on the curve. Being in front
        // therefore does not imply having a slot.
        Assert.Equal((0, true), (first.queueIndex, first.inQueueFront));
        Near(AlongLine(0), first.position);
        Assert.False(queue.GetPosDir(agents[1])!.inQueueFront);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_outside_the_line_has_no_index_and_no_place_even_while_blocked(bool blocked)
    {
        var (_, queue) = Line(slots: 2);
        Join(queue, 3);
        queue.QueueBlocked = blocked;
        var walkingUp = new SceneObject("Late").AddComponent<Agent>();

        // Blocking adds the two slots to the index of an agent in line. The -1 of an outsider must
        // not be shifted the same way, or it would become 1 and look like a real place.
        Assert.Equal(-1, queue.GetQueueIndex(walkingUp));
        Assert.Null(queue.GetPosDir(walkingUp));
        Assert.Null(queue.GetPosDir(null));
    }

    [Fact]
    public void A_place_past_the_curves_end_is_its_end_point()
    {
        var (_, queue) = Line(slots: 0);
        var agents = Join(queue, 20);
        // Agent 19 would stand at 19 * 1.5 = 28.5, but the curve is only 20 long, so the place is
        // held at its end, z 25.
        Near(LineStart + new Vector3(0, 0, 20), queue.GetPosDir(agents[19])!.position);
    }

    [Fact]
    public void Changes_are_announced_only_when_something_changed()
    {
        var (_, queue) = Line(slots: 1);
        var agents = Join(queue, 1);
        var changes = 0;
        // Attached after Join, so the entry is not counted. Of the five calls below only two
        // count: the first switch to blocked and the exit of the agent that was in line.
        queue.OnQueueChanged.AddListener(() => changes++);

        queue.QueueExited(new SceneObject("Stranger").AddComponent<Agent>());
        queue.QueueBlocked = false;
        queue.QueueBlocked = true;
        queue.QueueBlocked = true;
        queue.QueueExited(agents[0]);

        Assert.Equal(2, changes);
        Assert.Equal(0, queue.QueueCount);
    }

    /// <summary>
    /// A limit that is off, or a maximum of -1, means never full and a share of 0. A maximum of 0
    /// is full at once yet still reads 0, and 6 of 4 is capped at 1 instead of 1.5.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 5, false, 0f)]
    [InlineData(true, -1, 5, false, 0f)]
    [InlineData(true, 0, 0, true, 0f)]
    [InlineData(true, 4, 2, false, 0.5f)]
    [InlineData(true, 4, 6, true, 1f)]
    public void The_level_limits_the_line(bool limit, int max, int waiting, bool full, float percent)
    {
        var (_, queue) = Line(slots: 0, level: new StationLevel { QueueLimit = limit, QueueMaxAgentCount = max });
        Join(queue, waiting);

        Assert.Equal(full, queue.IsFull());
        Assert.Equal(percent, queue.CapacityPercent);
    }

    [Fact]
    public void The_slots_are_the_active_ones_of_the_level_model_in_order()
    {
        var (_, queue) = Line(slots: 3, inactiveSlot: true);

        Assert.Equal(3, queue.SlotsCount);
        // Indexes run from 0 without a gap, in the order in which the slots were created under the
        // model.
        Assert.Equal(new[] { 0, 1, 2 }, queue.slots.Select(s => s.Index));
        Assert.Equal(new[] { "Slot0", "Slot1", "Slot2" }, queue.slots.Select(s => s.SceneObject.Name));
        Join(queue, 3);
        Assert.True(queue.SlotsFull);
    }

    [Fact]
    public void The_decision_weight_prefers_the_line_an_agent_already_stands_in()
    {
        var (station, queue) = Line(slots: 1);
        var (other, _) = Line(slots: 0);
        Join(queue, 4);

        // The last argument is the station the agent is at now. For the same four waiting agents,
        // the queue's own station gives one less than none at all, another station gives one more,
        // and blocking adds ten. The agent itself is passed as null, so these answers must not
        // need it.
        Assert.Equal(3, queue.GetQueueDecisionWeight(null!, null));
        Assert.Equal(2, queue.GetQueueDecisionWeight(null!, station));
        Assert.Equal(4, queue.GetQueueDecisionWeight(null!, other));
        queue.QueueBlocked = true;
        Assert.Equal(13, queue.GetQueueDecisionWeight(null!, null));
    }
}
