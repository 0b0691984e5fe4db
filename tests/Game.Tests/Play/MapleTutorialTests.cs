/*
 * Plays the tutorial with a scripted buyer and checks what a player would see of each task.
 * TutorialProbe sits in the scene and, frame by frame, opens a Sight when a task starts, adds to
 * it while the task runs and closes it when the task manager no longer has it. The full
 * playthrough then compares those Sights, the analytics events and the saved task guids with the
 * Steps table. Two shorter tests cover resuming in the middle of the tutorial and a hint that must
 * come back each time the desk fills.
 */
using Engine;
using Vantrel.Idle;
using Xunit.Abstractions;
using static Game.Tests.Play.PlayerBot;

namespace Game.Tests.Play;

/// <summary>Maple Ward's tutorial followed from a new game by a scripted player who walks, fetches and pays.</summary>
public class MapleTutorialTests(ITestOutputHelper output)
{
    /// <summary>The first seventeen steps: id, row text, row icon, task object and whether the camera pans to it.</summary>
    public static readonly (string Id, string Text, string Icon, string? Object, bool Pan)[] Steps =
    {
        ("t_build_printer", "Build the flyer printer", "task_build", "to_printer", true),
        ("t_build_rack", "Build the flyer rack", "task_build", "to_rack", true),
        ("t_pick_flyers", "Pick up flyers at the printer", "task_carry", "to_printer_tray", false),
        ("t_stock_rack", "Put the flyers on the rack", "task_carry", "to_rack_stock", false),
        ("t_collect_cash", "Supporters pay at the rack. Grab the cash!", "task_cash", "to_cash_rack", false),
        ("t_build_coffee", "Build the coffee machine", "task_build", "to_coffee_machine", true),
        ("t_build_counter", "Build the coffee counter", "task_build", "to_coffee_counter", true),
        ("t_stock_coffee", "Bring coffee to the counter", "task_carry", "to_counter_stock", false),
        ("t_buy_capacity", "Tap Upgrades and carry one more", "task_upgrade", null, false),
        ("t_upgrade_rack", "Upgrade the flyer rack", "task_upgrade", "to_rack_upgrade", true),
        ("t_build_box", "Build the donation box", "task_build", "to_donation_box", true),
        ("t_level_up", "Keep serving to reach level 3", "task_star", null, false),
        // starts at the same poll as the desk task, whose pan replaces this one's
        ("t_volunteer", "Upgrade the coffee counter: a volunteer joins!", "task_upgrade", "to_counter_upgrade", false),
        ("t_build_desk", "Build the sign-up desk", "task_build", "to_desk", true),
        ("t_build_tray", "Build the petition tray", "task_build", "to_tray", true),
        ("t_carry_petitions", "Carry signed petitions to the tray", "task_carry", "to_desk_stock", false),
        ("t_build_press", "Build the button press", "task_build", "to_press", true),
    };

    /// <summary>
    /// The bot's shopping list, in buying order. It has to include each purchase a step waits for,
    /// such as carry 5 for t_buy_capacity and counter L2 for t_volunteer, while others, such as
    /// coffee machine L2, have no step of their own.
    /// </summary>
    private static readonly Purchase[] Order =
    {
        new("build printer", "printer", 1), new("build flyer rack", "flyer_rack", 1), new("build coffee machine", "coffee_machine", 1),
        new("build coffee counter", "coffee_counter", 1), new("player carry 5", Track: PlayerTrack.Capacity), new("rack L2", "flyer_rack", 2),
        new("build donation box", "donation_box", 1), new("player speed 0.9", Track: PlayerTrack.Speed), new("printer L2", "printer", 2),
        new("counter L2", "coffee_counter", 2), new("build sign-up desk", "signup_desk", 1), new("build petition tray", "petition_tray", 1),
        new("coffee machine L2", "coffee_machine", 2), new("player carry 6", Track: PlayerTrack.Capacity),
        new("player speed 1.0", Track: PlayerTrack.Speed), new("build button press", "button_press", 1),
    };

    [Fact]
    public void A_new_game_follows_the_tutorial_to_the_button_press_row_by_row_with_its_markers_pans_saves_and_events()
    {
        using var game = PlaySession.NewGame();
        // Added before the bot plays, because a row, arrow or camera pan missed while a task runs
        // cannot be recovered afterwards.
        var probe = new SceneObject("Tutorial probe").AddComponent<TutorialProbe>();
        var hand = ControllerGame.Instance!.TutorialInput!;
        Assert.True(hand.SceneObject.ActiveSelf, "the drag hand shows until the first drag");

        var bot = new PlayerBot(game, Order);
        bot.PlayFor(40 * 60f);
        foreach (var made in bot.Purchases) output.WriteLine($"{made.Purchase.Name,-22} {(int)made.At / 60}:{(int)made.At % 60:00}  xp {made.Xp}");
        // Extra time for the last step. While the press task has not been seen, the comparison
        // with null is false, and once started its CompletedAt stays at -1 until it is done, so
        // neither state ends the wait.
        game.RunUntil(() => probe.Completed.Count >= Steps.Length || probe.Seen("t_build_press")?.CompletedAt >= 0f, 120f, "the press task to complete");

        Assert.False(hand.SceneObject.ActiveSelf);
        var started = game.Sent(TaskAnalyticsEvent.EVENT_NAME).Where(e => e[TaskAnalyticsEvent.STATUS] == "Started").ToList();
        var completed = game.Sent(TaskAnalyticsEvent.EVENT_NAME).Where(e => e[TaskAnalyticsEvent.STATUS] == "Completed").ToList();
        var collection = game.Asset<TaskCollection>("tasks/maple/Tasks");
        for (var i = 0; i < Steps.Length; i++)
        {
            // The index does double duty: Steps must keep the order of the task collection, since
            // i also picks the guid and the step id expected in the events.
            var (id, text, icon, obj, pan) = Steps[i];
            var seen = probe.AssertSeenAsPlanned(i, id, text, icon, obj, pan);
            Assert.True(seen.CompletedAt >= seen.StartedAt, $"{id} completed");
            // every completion is saved at once: the record holds it and everything completed before it
            Assert.True(seen.SaveRequested, $"{id}: its completion asks for a save");
            Assert.Contains(collection.Tasks[i].guid, seen.SavedAfter);
            // one event per start and per completion, carrying the step's place in the collection and its id
            Assert.Single(started, e => e[TaskAnalyticsEvent.STEP_ID] == $"{i}" && e[TaskAnalyticsEvent.STEP_NAME] == id);
            Assert.Single(completed, e => e[TaskAnalyticsEvent.STEP_ID] == $"{i}" && e[TaskAnalyticsEvent.STEP_NAME] == id);
        }
        // Only the first eight completions are held to an exact order. Later tasks can run side by
        // side, as the volunteer and desk steps do, and the probe's list takes in other tasks it
        // sees, not just those in Steps.
        Assert.Equal(Steps.Select(s => s.Id).Take(8), probe.Completed.Take(8));
        Assert.Contains("New: Flyer rack!", ControllerGame.Messages!.Shown);
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void A_game_left_mid_tutorial_resumes_at_the_same_task_without_repeating_the_done_ones()
    {
        SaveData record;
        using (var game = PlaySession.NewGame())
        {
            var bot = new PlayerBot(game, new[] { new Purchase("build printer", "printer", 1) });
            bot.PlayFor(60f);
            // Waits for the next task to be running, so the record is taken between one finished
            // task and one still open.
            game.RunUntil(() => ControllerGame.TaskManager!.GetTask("t_build_rack") is not null, 2f, "the rack task to start");
            record = ControllerGame.Instance!.BuildSaveData();
        }
        Assert.Single(record.World.TasksCompleted!);

        using var again = PlaySession.Resume(record);
        again.RunUntil(() => ControllerGame.TaskManager!.Tasks.Count > 0, 1f, "a task to start");
        // Another second of play gives a wrongly repeated task time to appear before the list is
        // compared.
        again.Run(1f);
        Assert.Equal(new[] { "t_build_rack" }, ControllerGame.TaskManager!.Tasks.Select(t => t.Def!.Id));
        var row = Assert.Single(ControllerGame.TaskManager.Items);
        Assert.Equal("Build the flyer rack", row._text!.Value);
        Assert.DoesNotContain(again.Sent(TaskAnalyticsEvent.EVENT_NAME), e => e[TaskAnalyticsEvent.STEP_NAME] == "t_build_printer");
    }

    [Fact]
    public void The_desk_full_hint_comes_with_a_full_desk_and_goes_as_soon_as_the_petitions_are_cleared_every_time()
    {
        // Enough to fill the desk from empty, which is what brings the hint up.
        var petitions = Enumerable.Repeat(Maple.Petition, 8).ToArray();
        var save = Maple.Saved(Maple.Record("signup_desk", 1), Maple.Record("petition_tray", 1));
        var collection = new[] { "t_build_desk", "t_build_tray", "t_carry_petitions" };
        // The record stores guids, not ids, so the session's own assets are needed to translate
        // them before play begins. The three tasks are marked done because the desk and tray
        // already stand in this save.
        using var game = PlaySession.Resume(save, prepare: s =>
            s.Save.World.TasksCompleted = collection.Select(id => s.Asset<TaskCollection>("tasks/maple/Tasks").GetTask(id)!.guid).ToList());
        var tasks = ControllerGame.TaskManager!;
        var desk = game.Station("signup_desk");
        game.Run(1f);
        Assert.Null(tasks.GetTask("h_desk_full"));

        for (var round = 1; round <= 2; round++)
        {
            // In round two the desk still holds what the clearing loop left, at most half its
            // capacity. ToList hands over a new list each round.
            desk.AddProducts(desk.Shelf, petitions.ToList());
            game.RunUntil(() => tasks.GetTask("h_desk_full") is not null, 1f, "the hint to start with the desk full");
            // The hint is expected as the newest row, so it is read from the end; other tasks may
            // have rows above it.
            Assert.Equal("The sign-up desk is full! Clear the petitions", tasks.Items[^1]._text!.Value);
            // Inactive objects are included so that a hidden marker fails the next assert instead
            // of going missing here; Single also demands exactly one object with this id.
            var shown = SceneObject.FindAll<TaskObject>(includeInactive: true).Single(o => o.Id == "to_desk_full");
            Assert.True(shown.SceneObject.ActiveSelf);

            // taking petitions off the desk re-checks the hint at once, before any poll
            while (desk.Shelf!.CapacityPercent > 0.5f) SceneObject.Destroy(desk.Shelf.RemoveProduct(null)!.SceneObject);
            Assert.Null(tasks.GetTask("h_desk_full"));
            Assert.False(shown.SceneObject.ActiveSelf);
            // One completion after the first round and two after the second, so the hint really
            // finishes and starts anew.
            Assert.Equal(round, game.Sent(TaskAnalyticsEvent.EVENT_NAME).Count(e => e[TaskAnalyticsEvent.STEP_NAME] == "h_desk_full" && e[TaskAnalyticsEvent.STATUS] == "Completed"));
        }
    }

    /// <summary>Watches the task manager every frame and keeps what a player saw of each task.</summary>
    public sealed class TutorialProbe : Component
    {
        /// <summary>
        /// One run of one task. The arrow and camera flags only ever go from false to true, so a
        /// single frame is enough to set them.
        /// </summary>
        public sealed class Sight
        {
            public string Id = "";
            /// <summary>
            /// ShownObject stays null both when the task has no object and when its object was
            /// hidden in the frame the task was first seen.
            /// </summary>
            public string? Text, Icon, ShownObject;
            public bool ArrowShown, FocusedOnObject, FocusReturned, ObjectStillShown, SaveRequested;
            /// <summary>
            /// -1 means not yet; the checks use &gt;= 0 so that a time of 0 still counts.
            /// </summary>
            public float StartedAt = -1f, CompletedAt = -1f;
            public List<string> SavedAfter = new();
            public TaskObject? Object;
        }

        /// <summary>
        /// Keyed by task id and holding the latest run only: a task that starts again replaces its
        /// earlier Sight.
        /// </summary>
        private readonly Dictionary<string, Sight> _seen = new();

        /// <summary>
        /// The <paramref name="index"/>th task of a world's guide as it was seen: started, its row's text and icon, the
        /// object it pointed at with the arrow over it, the camera's pan there and back when it pans, and its marker
        /// gone once completed.
        /// </summary>
        public Sight AssertSeenAsPlanned(int index, string id, string text, string icon, string? obj, bool pan)
        {
            var seen = Seen(id) ?? throw new Xunit.Sdk.XunitException($"task {index} {id} never started");
            Assert.True((text, icon) == (seen.Text, seen.Icon), $"{id}: row \"{seen.Text}\" with {seen.Icon}");
            Assert.Equal(obj, seen.ShownObject);
            if (obj is not null) Assert.True(seen.ArrowShown, $"{id}: the arrow over {obj} shows");
            // Compared both ways, so a step planned without a pan fails if the camera goes to its
            // object.
            Assert.True(pan == seen.FocusedOnObject, $"{id}: the camera {(pan ? "pans" : "stays")}");
            if (pan) Assert.True(seen.FocusReturned, $"{id}: the camera comes back to the player");
            Assert.False(seen.ObjectStillShown, $"{id}: its marker hides when it completes");
            return seen;
        }
        /// <summary>
        /// Ids in the order they finished; a task that completes twice is listed twice.
        /// </summary>
        public List<string> Completed { get; } = new();

        public Sight? Seen(string id) => _seen.GetValueOrDefault(id);

        /// <summary>
        /// Running tasks are handled first, then those that have gone. A task that starts and ends
        /// between two calls is never recorded.
        /// </summary>
        protected override void LateUpdate()
        {
            var tasks = ControllerGame.TaskManager;
            var focus = ControllerGame.Tutorial;
            if (tasks is null || focus is null) return;
            foreach (var data in tasks.Tasks)
            {
                var id = data.Def!.Id!;
                // A completed Sight whose task is running again is a new run, as with a repeating
                // hint, so it starts over with clean flags.
                if (!_seen.TryGetValue(id, out var seen) || seen.CompletedAt >= 0f)
                {
                    seen = _seen[id] = new Sight { Id = id, StartedAt = Time.Now };
                    // A missing row leaves text and icon null, which later fails the comparison
                    // with the plan.
                    var row = tasks.Items.FirstOrDefault(r => r.Data == data);
                    (seen.Text, seen.Icon) = (row?._text?.Value, row?.icon?.OverrideSprite?.Name);
                    seen.Object = data.TaskObject as TaskObject;
                    seen.ShownObject = seen.Object is { } o && o.SceneObject.ActiveInHierarchy ? o.Id : null;
                }
                var arrow = seen.Object?.GetComponentInChildren<Arrow>(includeInactive: true);
                // The arrow may appear some frames after the start, so this looks again each frame
                // and keeps a true once found.
                seen.ArrowShown |= arrow is not null && arrow.model!.ActiveInHierarchy;
                var camera = focus.cameraFocus!;
                // The pan counts once the focus camera is on and follows the task's object. The
                // return counts only after that, when the focus camera is off, no blend is running
                // and the active camera is tagged GameCamera. Both are watched only while the task
                // runs, so a camera that comes back after completion leaves FocusReturned false.
                if (seen.Object is not null && camera.Enabled && camera.Follow == seen.Object.Transform) seen.FocusedOnObject = true;
                else if (seen.FocusedOnObject && !camera.Enabled && ControllerGame.CameraBrain is { IsBlending: false } brain
                         && brain.ActiveCamera?.SceneObject.Tag == "GameCamera") seen.FocusReturned = true;
            }
            foreach (var seen in _seen.Values)
            {
                // Skips Sights already closed and tasks still held by the manager, so each run is
                // closed once, in the first frame its task is gone.
                if (seen.CompletedAt >= 0f || tasks.GetTask(seen.Id) is not null) continue;
                seen.CompletedAt = Time.Now;
                // Read in that same frame: a marker that hides any later counts as still shown.
                seen.ObjectStillShown = seen.Object is not null && seen.Object.SceneObject.ActiveSelf;
                Completed.Add(seen.Id);
                // The request must still be listed in this frame; one already cleared would read
                // as never made.
                seen.SaveRequested = ControllerGame.Instance!.SaveSources.Contains(TaskManager.SAVE_SOURCE);
                // Builds a record on the spot instead of waiting for a save. With no completed
                // list it falls back to an empty one, so the guid check fails with a plain assert.
                seen.SavedAfter = ControllerGame.Instance.BuildSaveData().World.TasksCompleted ?? new List<string>();
            }
        }
    }
}
