/*
 * Checks the authored tasks of two worlds against the running game. Some tests only compare data:
 * the references of each task must resolve, and each arrow must lie within 1 m of the spot it
 * leads to. The others play: a bot works through the opening while a probe records the rows shown,
 * and a dock filled and drained by hand makes a hint come and go. Scene lookups are static and
 * take no session, so a test opens its session before it searches and disposes of it afterwards.
 */
using System.Numerics;
using Engine;
using Vantrel.Idle;
using Xunit.Abstractions;
using static Game.Tests.Play.PlayerBot;

namespace Game.Tests.Play;

/// <summary>
/// The tasks of City Hall and Fairhaven Square: each names what its world holds, its arrow stands where the player has
/// to go, and a new game follows the first ones row by row as it does in Maple Ward.
/// </summary>
public class WorldTasksTests(ITestOutputHelper output)
{
    private const string CityHall = "cityhall";
    private const string Square = SquareEconomyTests.Square;

    /// <summary>
    /// For City Hall this gives tasks/cityhall/Tasks, so the world id doubles as a folder name.
    /// </summary>
    private static string Collection(string world) => $"tasks/{world}/Tasks";

    [Theory]
    [InlineData(CityHall)]
    [InlineData(Square)]
    public void Every_task_names_stations_tasks_and_task_objects_its_world_holds(string world)
    {
        using var game = PlaySession.NewGame(world);
        game.Run(1f);
        var tasks = ControllerGame.TaskManager!;
        Assert.Same(game.Asset<TaskCollection>(Collection(world)), tasks.taskCollection);
        // Inactive objects are included because an arrow can be switched off while its task isn't
        // shown, as the dock hint's is.
        var objects = SceneObject.FindAll<TaskObject>(includeInactive: true).ToList();
        var ids = tasks.taskCollection!.Tasks.Select(t => t.Id).ToHashSet();
        var wrong = new List<string>();
        foreach (var task in tasks.taskCollection.Tasks)
        {
            // A task without an object is skipped. A named one must match exactly once, so both 0
            // (missing) and 2 (duplicate id) are reported.
            if (task.TaskObjectId is { } named && objects.Count(o => o.Id == named) != 1) wrong.Add($"{task.Id}: no single task object {named}");
            foreach (var r in task.RequirementsStart!.Concat(task.RequirementsEnd!))
            {
                // The labels share one body, and a guard covers all the types joined by "or" in
                // its label. A requirement whose reference resolves fails its guard, matches no
                // label and adds nothing.
                switch (r.Type)
                {
                    case Requirement.RequirementType.STATION_LEVEL or Requirement.RequirementType.STATION_SHELF_CAPACITY
                        or Requirement.RequirementType.STATION_QUEUE_CAPACITY when game.Stations.GetStation(r.Id) is null:
                    case Requirement.RequirementType.TASK_COMPLETION or Requirement.RequirementType.TASK_ACTIVE_DURATION when !ids.Contains(r.Id):
                    case Requirement.RequirementType.MONEY_STACK when ControllerGame.GetMoneyStack(r.Id!) is null:
                    case Requirement.RequirementType.COUNTER when r.Counter is null:
                    case Requirement.RequirementType.PLAYER_CARRY when r.ValueProductDef is null:
                        wrong.Add($"{task.Id}: {r.Type} {r.Id} names nothing");
                        break;
                }
            }
        }
        // every arrow authored is one a task shows
        foreach (var o in objects)
            if (tasks.taskCollection.Tasks.All(t => t.TaskObjectId != o.Id)) wrong.Add($"task object {o.Id} is named by no task");
        Assert.Empty(wrong);
        Assert.Empty(game.Warnings);
    }

    // Task object, the station it points at, and whether it stands on the station's build pad (a new game) or on the
    // work area where the player carries (the station built).
    public static TheoryData<string, string, string, bool> Pointers => new()
    {
        { CityHall, "to_copier", "copier", true },
        { CityHall, "to_forms_cubby", "forms_cubby", true },
        { CityHall, "to_cashier", "cashier", true },
        { CityHall, "to_dog_bed", "dog_bed", true },
        { CityHall, "to_dock", "loading_dock", false },
        { CityHall, "to_dock_full", "loading_dock", false },
        { CityHall, "to_records_wall", "records_wall", false },
        { CityHall, "to_stamp_press", "stamp_press", false },
        { CityHall, "to_help_counter", "help_counter", false },
        { CityHall, "to_mail_room", "mail_room", false },
        { Square, "to_ballot_printer", "ballot_printer", true },
        { Square, "to_ballot_stand", "ballot_stand", true },
        { Square, "to_ballot_box", "ballot_box_a", true },
        { Square, "to_security", "security_booth", true },
        { Square, "to_recycling", "recycling", false },
        { Square, "to_vip_lounge", "vip_lounge", false },
    };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void Each_arrow_stands_where_the_player_builds_or_carries(string world, string taskObject, string stationId, bool onPad)
    {
        // Pads are looked up in a new game, where the station is still to be built; work areas
        // need a save that already holds the station.
        using var game = onPad
            ? PlaySession.NewGame(world)
            : PlaySession.Resume(Built(world, stationId));
        game.Run(0.5f);
        var station = game.Station(stationId);
        // A missing target throws with the station's id instead of a bare null error. Without a
        // pad, only a locked station may fall back to its own position.
        var place = onPad
            // a pad still locked at the start (the dog's bed opens at level 3) lies where its station stands
            ? station.MarkerUpgrade?.Transform.Position ?? (station.IsLocked() ? station.Transform.Position : throw new InvalidOperationException($"{stationId} has no build pad"))
            : station.WorkArea?.Transform.Position ?? throw new InvalidOperationException($"{stationId} has no work area");
        var arrow = SceneObject.FindAll<TaskObject>(includeInactive: true).Single(o => o.Id == taskObject).Transform.Position;
        // Only X and Z count, so the arrow's height is free. An offset of (0.6, 0.7) is about 0.92
        // m and passes; (0.8, 0.8) is about 1.13 m and fails.
        var off = Vector2.Distance(new Vector2(arrow.X, arrow.Z), new Vector2(place.X, place.Z));
        Assert.True(off <= 1f, $"{taskObject} stands {off:0.0} m from {stationId}'s {(onPad ? "pad" : "work area")} at {place}");
    }

    [Fact]
    public void The_golf_and_press_arrows_stand_on_the_tee_and_the_dictation_pad()
    {
        // The block closes the hall before the square opens, which leaves a single world for the
        // static lookups to search.
        using (var hall = PlaySession.NewGame(CityHall))
        {
            var tee = SceneObject.FindAll<WorldGameGolf>().Single().Transform.Position;
            // Unlike the pads, the tee is compared on all three axes, so here the arrow's height
            // counts too.
            Assert.True(Vector3.Distance(Object("to_golf_tee"), tee) <= 1f, $"the tee is at {tee}");
        }
        using var square = PlaySession.Resume(Built(Square, "press_desk"));
        square.Run(0.5f);
        var pad = square.Station("press_desk").GetComponentInChildren<StationActivationArea>()!.Transform.Position;
        var at = Object("to_press_pad");
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(pad.X, pad.Z)) <= 1f, $"the press pad is at {pad}");
    }

    // a record of the world already played, with one station built
    private static SaveData Built(string world, string stationId) =>
        new() { Global = { WorldId = world }, World = { Id = world, Stations = new List<SaveStation> { new() { id = stationId, level = 1, timeUpgraded = 5f } } } };

    /// <summary>
    /// Single throws when the id is missing or used twice, so a position comes back only for a
    /// unique arrow, shown or hidden.
    /// </summary>
    private static Vector3 Object(string id) => SceneObject.FindAll<TaskObject>(includeInactive: true).Single(o => o.Id == id).Transform.Position;

    // id, row text, icon, task object, whether the camera pans to it
    public static readonly (string Id, string Text, string Icon, string? Object, bool Pan)[] CityHallOpening =
    {
        ("c_build_copier", "Build the copier", "task_build", "to_copier", true),
        ("c_build_cubby", "Build the forms cubby on the records wall", "task_build", "to_forms_cubby", true),
        ("c_reams", "Bring paper from the loading dock to the copier", "task_carry", "to_dock", true),
        ("c_forms", "Stock the records wall with tax forms", "task_carry", "to_records_wall", false),
        ("c_cashier", "Build the cashier", "task_build", "to_cashier", true),
    };

    /// <summary>
    /// Same columns as the City Hall table. Order matters: a row's index goes into the probe's
    /// check, and the last row decides when the playthrough may end.
    /// </summary>
    public static readonly (string Id, string Text, string Icon, string? Object, bool Pan)[] SquareOpening =
    {
        ("s_build_printer", "Build the ballot printer", "task_build", "to_ballot_printer", true),
        ("s_build_stand", "Build the ballot stand", "task_build", "to_ballot_stand", true),
        ("s_build_box", "Build the ballot box: voters need somewhere to vote", "task_build", "to_ballot_box", true),
    };

    public static TheoryData<string> Worlds => new() { CityHall, Square };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_new_game_follows_the_first_tasks_row_by_row_with_their_arrows_and_pans(string world)
    {
        // All that differs by world is chosen here; an id other than City Hall's gets the Square's
        // set. The purchases follow the task_build rows in table order, while City Hall's two
        // task_carry rows have no purchase and depend on the bot's carrying.
        var (steps, order, piles, supplies) = world == CityHall
            ? (CityHallOpening,
                new Purchase[] { new("build copier", "copier", 1), new("build forms cubby", "forms_cubby", 1), new("build cashier", "cashier", 1) },
                new[] { "cash_forms", "cash_cashier" },
                new Supply[] { new("copier", "loading_dock"), new("forms_cubby", "copier_tray", "records_wall") })
            : (SquareOpening,
                new Purchase[] { new("build ballot printer", "ballot_printer", 1), new("build ballot stand", "ballot_stand", 1), new("build ballot box A", "ballot_box_a", 1) },
                new[] { "cash_stand", "cash_box_a" },
                new Supply[] { new("ballot_stand", "ballot_printer") });
        using var game = PlaySession.NewGame(world);
        var probe = new SceneObject("Tutorial probe").AddComponent<MapleTutorialTests.TutorialProbe>();
        var bot = new PlayerBot(game, order, piles, supplies);
        var last = steps[^1].Id;
        bot.PlayFor(240f);
        // The casts truncate before the division, so 75.8 s prints as 1:15.
        foreach (var made in bot.Purchases) output.WriteLine($"{made.Purchase.Name,-22} {(int)made.At / 60}:{(int)made.At % 60:00}");
        // After the bot's 240 s the game gets up to 120 s more. A row not seen yet gives null, and
        // null >= 0 is false, so the wait simply goes on.
        game.RunUntil(() => probe.Seen(last)?.CompletedAt >= 0f, 120f, $"{last} to complete");

        for (var i = 0; i < steps.Length; i++)
        {
            var (id, text, icon, obj, pan) = steps[i];
            var seen = probe.AssertSeenAsPlanned(i, id, text, icon, obj, pan);
            // Saves list finished tasks by guid, so the id is translated through the collection
            // first.
            Assert.Contains(game.Asset<TaskCollection>(Collection(world)).GetTask(id)!.guid, seen.SavedAfter);
        }
        // Completions outside the table are filtered out, then order and count must match: a row
        // completed twice would make the sequence one longer and fail.
        Assert.Equal(steps.Select(s => s.Id), probe.Completed.Where(id => steps.Any(s => s.Id == id)));
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void The_dock_full_hint_comes_with_a_full_dock_and_goes_once_the_paper_is_moved_every_time()
    {
        const string ream = "e3cade59-3aed-4d4d-b353-3208299b959d";
        var done = new[] { "c_build_copier", "c_build_cubby", "c_reams" };
        var save = Built(CityHall, "loading_dock");
        // The save wants guids, and it takes a session to load the asset that maps ids to them, so
        // the list is filled in the callback and not in Built.
        using var game = PlaySession.Resume(save, prepare: s =>
            s.Save.World.TasksCompleted = done.Select(id => s.Asset<TaskCollection>(Collection(CityHall)).GetTask(id)!.guid).ToList());
        var tasks = ControllerGame.TaskManager!;
        var dock = game.Station("loading_dock");
        game.Run(1f);
        Assert.Null(tasks.GetTask("h_dock_full"));

        // The second round matters most: a hint that was retired after its first showing would
        // pass round one and fail here. It starts from the partly filled dock that round one
        // leaves.
        for (var round = 1; round <= 2; round++)
        {
            while (dock.Shelf!.CapacityPercent < 1f) dock.AddProducts(dock.Shelf, new List<string> { ream });
            game.RunUntil(() => tasks.GetTask("h_dock_full") is not null, 2f, "the hint to start with the dock full");
            Assert.Equal("The dock is full: move paper, or trucks take it back!", tasks.Items[^1]._text!.Value);
            var shown = SceneObject.FindAll<TaskObject>(includeInactive: true).Single(o => o.Id == "to_dock_full");
            Assert.True(shown.SceneObject.ActiveSelf);

            while (dock.Shelf.CapacityPercent > 0.7f) SceneObject.Destroy(dock.Shelf.RemoveProduct(null)!.SceneObject);
            // Draining stops at or below 70 per cent, so the hint has to go while paper may still
            // be on the shelf.
            game.RunUntil(() => tasks.GetTask("h_dock_full") is null, 2f, "the hint to go with the paper moved");
            Assert.False(shown.SceneObject.ActiveSelf);
        }
    }
}
