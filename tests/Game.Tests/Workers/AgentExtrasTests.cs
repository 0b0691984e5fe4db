/*
 * Checks three behaviours on a PopulationHost, a small world that each test builds, starts and
 * disposes for itself. The warning test lengthens and shortens the desk's queue one marcher at a
 * time and reads the warning after each change. The writer test calls ProcessItem on fresh writers
 * until it returns true, and the focus test fires triggers at spawned guests and reads
 * isChangingCharacter. In all three, Start runs before the behaviour is driven.
 */
using Engine;
using Game.Tests.Agents;
using Game.Tests.Stations;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Workers;

/// <summary>The protest warning, the writer's count and the focus triggers.</summary>
public class AgentExtrasTests
{
    /// <summary>
    /// In the first row the line goes 3, 4, 5, 3, 4 against a threshold of 4: the warning comes on
    /// at 4 itself, stays at 5, clears at 3 and must come back at 4.
    /// </summary>
    public static TheoryData<int, int[], bool[]> Lines => new()
    {
        // threshold, line length after each change -> warning shown after each change
        { 4, new[] { 1, 2, 3, 4, 5, 3, 4 }, new[] { false, false, false, true, true, false, true } },
        // No threshold never blocks, not even at the first change of an empty line.
        { 0, new[] { 0, 1, 6 }, new[] { false, false, false } },
    };

    [Theory, MemberData(nameof(Lines))]
    public void The_protest_warning_follows_the_line_against_its_threshold(int threshold, int[] lengths, bool[] shown)
    {
        using var h = new PopulationHost(deskLevel: new StationLevel { QueueThreshold = threshold });
        h.World.UI.Warnings = SceneObject.Create("Warnings", h.World.UI.Transform).AddComponent<Warnings>();
        var handler = h.Desk.SceneObject.AddComponent<ProtestStationHandler>();
        h.Start();
        h.Step();
        var warnings = ControllerGame.UI!.Warnings!;
        var marchers = Enumerable.Range(0, 8).Select(i => PopulationHost.Bystander("marcher " + i)).ToList();
        var count = 0;
        var seen = new List<bool>();
        foreach (var length in lengths)
        {
            // At length 0 neither loop below runs, so the event is raised by hand; otherwise the
            // empty line would never be put to the handler.
            if (length == 0) h.Queue.OnQueueChanged.Invoke();
            while (count < length) h.Queue.QueueEntered(marchers[count++]);
            while (count > length) h.Queue.QueueExited(marchers[--count]);
            seen.Add(warnings.HasWarning(ProtestStationHandler.WarningId));
        }
        Assert.Equal(shown, seen);
        Assert.Equal(shown[^1], handler.isBlocked);
        // The first row crosses its threshold twice, so a second warning piling up on the first
        // would show here.
        Assert.True(warnings.Count <= 1);
    }

    [Theory]
    [InlineData(0, 0, false, 1)]
    [InlineData(3, 6, true, 5)]
    public void A_writer_is_done_after_a_drawn_number_of_items(int min, int max, bool isRange, int mostItems)
    {
        using var h = new PopulationHost();
        h.Start();
        var template = SceneObject.Create("Writer", h.World.Templates.Transform);
        template.AddComponent<PathFollower>();
        template.AddComponent<AgentWriter>();
        for (var run = 0; run < 20; run++)
        {
            var writer = SceneObject.Instantiate(template).GetComponent<AgentWriter>()!;
            writer.Definition = new AgentDefinitionWriter { Name = "writer", signingCount = new Vantrel.Utils.RangeInt(min, max, isRange) };
            writer.Init(AgentType.WORKER, null, null, null, 0.5f);
            var raised = 0;
            writer.OnProcessItem.AddListener(() => raised++);
            // Starts at 1 because the call that returns true ends the loop without running its
            // body, yet has handled an item too.
            var items = 1;
            while (!writer.ProcessItem()) items++;
            // A range of 0 to 0 still handles one item, hence the lower bound of 1. With 3 to 6
            // the most allowed is 5, so the upper end of the range is never drawn.
            Assert.InRange(items, Math.Max(1, min), mostItems);
            Assert.Equal(items, raised);
        }
    }

    [Fact]
    public void A_focus_trigger_shows_only_agents_whose_filter_it_carries_and_never_a_leaving_one()
    {
        using var h = new PopulationHost();
        h.Start();
        var speech = new TriggerTag { Name = "speech" };
        var untagged = new SceneObject("Plain").AddComponent<FocusTrigger>();
        var tagged = new SceneObject("Speech").AddComponent<FocusTrigger>();
        tagged.Tags.Add(speech);
        Assert.True(untagged.HasTag(null));
        Assert.False(untagged.HasTag(speech));
        Assert.True(tagged.HasTag(speech));

        var rule = new SpawnItem { UseFocusTriggers = true, FocusTriggerFilter = speech, FocusMessage = "Won over!", Order = { AgentsFixture.Line(h.Papers, count: 1) } };
        var guest = h.SpawnGuest(rule);
        // The guest's filter is "speech", which the untagged trigger lacks, so nothing may change;
        // the tagged one then works on the very same guest.
        untagged.Trigger(guest, rule.FocusTriggerFilter);
        Assert.False(guest.isChangingCharacter);
        tagged.Trigger(guest, rule.FocusTriggerFilter);
        Assert.True(guest.isChangingCharacter);

        var leaving = h.SpawnGuest(rule);
        // Same rule and same trigger as the guest that changed, so the EXIT activity is the only
        // thing that can hold this one back.
        leaving.AgentAI!.Activity = AIActivity.EXIT;
        tagged.Trigger(leaving, rule.FocusTriggerFilter);
        Assert.False(leaving.isChangingCharacter);
    }
}
