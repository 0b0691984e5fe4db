/*
 * Runs a TaskManager over a small TaskCollection in a simulated station world and checks when
 * tasks start, end, report and save. Each test builds a Tutorial with its tasks, starts the world
 * and advances time past the manager's half-second polls. Results are read from the manager's live
 * tasks, the analytics events, the log and the save sources. Station content has to be added
 * before the world starts, as the shelf test does.
 */
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;
using static Vantrel.Idle.Requirement;

namespace Game.Tests.Flow;

/// <summary>The task manager's polling, completion, saving and bad-data handling over a small collection.</summary>
public class TaskManagerTests
{
    /// <summary>
    /// Owns the world and a manager wired to the given tasks. The constructor only wires them; the
    /// test calls World.Start itself, so it can add stations or pass a save first.
    /// </summary>
    private sealed class Tutorial : IDisposable
    {
        public readonly StationsFixture World = new();
        public readonly TaskManager Manager;
        public readonly TaskCollection Collection = new() { Name = "Tasks" };
        public readonly List<(string Id, bool Pan)> ObjectChanges = new();

        public Tutorial(params TaskDef[] tasks)
        {
            Collection.Tasks.AddRange(tasks);
            Manager = SceneObject.CreateUI("Tasks").AddComponent<TaskManager>();
            Manager.taskCollection = Collection;
            Manager.OnTaskObjectChanged.AddListener((id, pan) => ObjectChanges.Add((id, pan)));
        }

        /// <summary>
        /// Gives each event as "step id:step name", where the step id is the task's zero-based
        /// position in the collection, for example "1:second".
        /// </summary>
        public List<string> Events(string status) => World.Analytics.Events
            .Where(e => e.Name == TaskAnalyticsEvent.EVENT_NAME && e[TaskAnalyticsEvent.STATUS] == status)
            .Select(e => $"{e[TaskAnalyticsEvent.STEP_ID]}:{e[TaskAnalyticsEvent.STEP_NAME]}").ToList();

        public void Dispose() => World.Dispose();
    }

    private static Requirement Done(string id) => new() { Type = RequirementType.TASK_COMPLETION, Id = id, ValueBool = true };

    // An id no task has counts as completed, so asking for it not to be fails for good.
    private static Requirement Never() => new() { Type = RequirementType.TASK_COMPLETION, Id = "no such task", ValueBool = false };

    [Fact]
    public void A_consumable_task_starts_at_the_first_poll_completes_when_its_end_passes_with_its_events_and_a_save_and_never_returns()
    {
        using var t = new Tutorial(new TaskDef { Id = "welcome", IsConsumable = true, TaskObjectId = "nowhere" });
        t.World.Start();

        // 0.45 s stops just short of the first poll at 0.5 s; the next 0.1 s crosses it.
        t.World.Run(0.45f);
        Assert.Empty(t.Manager.Tasks);
        t.World.Run(0.1f);
        Assert.Equal("welcome", Assert.Single(t.Manager.Tasks).Def!.Id);
        Assert.True(t.Manager.IsTaskObjectActive("nowhere"));
        Assert.Contains(t.World.Logs.Entries, e => e.Message == "#Tasks# No task object with id \"nowhere\" for task \"welcome\"; it runs without one");
        Assert.Empty(t.World.SaveSources);

        // The task has no end requirements, so the first end check completes it, and that
        // completion asks for one save.
        t.Manager.CheckTaskEnd();
        Assert.Empty(t.Manager.Tasks);
        Assert.Equal(new[] { TaskManager.SAVE_SOURCE }, t.World.SaveSources);
        // Two more seconds cover several polls; a consumable task must not start again in any of
        // them.
        t.World.Run(2f);
        Assert.Equal(new[] { "0:welcome" }, t.Events("Started"));
        Assert.Equal(new[] { "0:welcome" }, t.Events("Completed"));
        // the id is raised on start with the pan flag and again on completion without it, found or not
        Assert.Equal(new[] { ("nowhere", false), ("nowhere", false) }, t.ObjectChanges);
        Assert.False(t.Manager.IsTaskObjectActive("nowhere"));
        // Ids match without regard to case, and an id that no task has reads as completed.
        Assert.True(t.Manager.IsTaskCompleted("WELCOME"));
        Assert.True(t.Manager.IsTaskCompleted("no such task"));
    }

    [Fact]
    public void A_hint_restarts_after_each_completion_while_its_start_holds_and_a_later_step_waits_for_the_first()
    {
        using var t = new Tutorial(
            new TaskDef { Id = "hint", Description = "Keep going" },
            new TaskDef { Id = "second", IsConsumable = true, RequirementsStart = new() { Done("hint") }, RequirementsEnd = new() { Never() } });
        t.World.Start();
        t.World.Run(2.05f);

        // starts at 0.5, 1.5 and 2.0 s once completed; the second step starts at the poll after the first completion
        Assert.True(t.Events("Started").Count(e => e == "0:hint") >= 2);
        Assert.Equal(new[] { "1:second" }, t.Events("Started").Where(e => e.StartsWith("1:")));
        Assert.DoesNotContain(t.Events("Completed"), e => e.StartsWith("1:"));
    }

    [Fact]
    public void A_shelf_named_by_an_end_requirement_completes_its_task_the_moment_it_changes()
    {
        var fixtureKind = "paper";
        using var t = new Tutorial(new TaskDef
        {
            Id = "stock", IsConsumable = true,
            RequirementsEnd = new() { new Requirement { Type = RequirementType.STATION_SHELF_CAPACITY, Id = "rack", ValueRangePercent = new(0.5f, 1f) } },
        });
        var paper = t.World.Kind(fixtureKind);
        var rack = t.World.Station("rack", StationsFixture.Def(t.World.ShelfLevel("rack model", (paper, 4))));
        t.World.Start();
        t.World.Run(0.55f);
        Assert.NotNull(t.Manager.GetTask("stock"));

        // No time passes between this and the check, so the completion must come from the shelf
        // change and not from a poll.
        rack.AddProducts(rack.Shelf, new List<string> { fixtureKind, fixtureKind });
        Assert.Null(t.Manager.GetTask("stock"));
        Assert.Equal(new[] { "0:stock" }, t.Events("Completed"));
    }

    [Fact]
    public void A_requirement_of_an_unknown_kind_is_reported_once_and_never_passes()
    {
        using var t = new Tutorial(new TaskDef { Id = "odd", RequirementsStart = new() { new Requirement { Type = (RequirementType)99 } } });
        t.World.Start();
        // 1.1 s spans the polls at 0.5 s and 1.0 s, so a single log entry shows the warning is not
        // repeated.
        t.World.Run(1.1f);

        Assert.Single(t.World.Logs.Entries, e => e.Message == "#Tasks# Task \"odd\" has a requirement of unknown kind 99; it never passes");
        Assert.Empty(t.Manager.Tasks);
    }

    [Fact]
    public void Saved_completions_come_back_by_guid_and_a_consumable_done_task_stays_done()
    {
        var done = new TaskDef { Id = "done", IsConsumable = true };
        using var t = new Tutorial(done, new TaskDef { Id = "after", RequirementsStart = new() { Done("done") }, RequirementsEnd = new() { Never() } });
        // The guid is upper-cased to show that matching ignores case, and the unknown entry must
        // be passed over without harm.
        t.World.Start(new SaveData { Global = { WorldId = "w" }, World = { Id = "w", TasksCompleted = new() { done.guid.ToUpperInvariant(), "unknown" } } });
        t.World.Run(1.1f);

        Assert.Equal(new[] { "after" }, t.Manager.Tasks.Select(d => d.Def!.Id));
        // Only the second task starts: the restored one satisfies its start requirement without
        // running again.
        Assert.Equal(new[] { "1:after" }, t.Events("Started"));
        // The completion is written back with the task's own guid spelling, not the upper-case one
        // that was loaded.
        Assert.Contains(done.guid, t.World.World!.BuildSaveData().World.TasksCompleted!);
    }
}
