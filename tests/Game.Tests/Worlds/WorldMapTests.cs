/*
 * Drives the world map dialog on the real content, from the stored experience that locks its
 * locations to the Play button that switches worlds. A test fills a store, boots a WorldsFixture,
 * sets the running world's experience, and opens the map through OpenMap. It then clicks locations
 * and reads the lock state, the info panel, the tutorial mask and the saved JSON. A switch
 * replaces the controller and its UI, so tests fetch these again afterwards and wait for a new
 * ControllerGame instance. The last tests cover the guided first switch, leftover listeners and
 * damaged data.
 */
using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;
using Vantrel.Idle;
using Vantrel.View;

namespace Game.Tests.Worlds;

/// <summary>The world map on the real content: locations' states from the saved records, the info panel, Play.</summary>
public class WorldMapTests
{
    private const string GlobalKey = ControllerSaveGame.GLOBAL_SAVE_NAME;
    /// <summary>
    /// The markup the description text carries for the experience star, needed to compare the whole
    /// text.
    /// </summary>
    private const string Star = "<sprite name=\"star\">";

    private static string Global(string worldId, bool canSwitch = true, bool hasSwitched = false) =>
        $"{{ \"Version\": 3, \"WorldId\": \"{worldId}\", \"GameTime\": 100, \"HasMusic\": false, \"CanSwitchWorld\": {Bool(canSwitch)}, \"HasSwitchWorld\": {Bool(hasSwitched)} }}";

    /// <summary>
    /// C# would write True and False into the text, which JSON does not accept.
    /// </summary>
    private static string Bool(bool b) => b ? "true" : "false";

    private static string World(string id, int xp) => $"{{ \"Id\": \"{id}\", \"Cash\": 50, \"Xp\": {xp} }}";

    /// <summary>
    /// A negative experience leaves that world's record out, so it counts as never played. Zero
    /// does write a record: played, but with nothing earned.
    /// </summary>
    private static MemoryKeyValueStore Store(string current, int mapleXp, int cityHallXp, int squareXp)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(GlobalKey, Global(current));
        store.SetString(ControllerSaveGame.WorldKey("maple"), World("maple", mapleXp));
        if (cityHallXp >= 0) store.SetString(ControllerSaveGame.WorldKey("cityhall"), World("cityhall", cityHallXp));
        if (squareXp >= 0) store.SetString(ControllerSaveGame.WorldKey("square"), World("square", squareXp));
        return store;
    }

    /// <summary>
    /// Needs a booted game, as it goes through the running world's UI. The half second of frames
    /// lets the dialog open and its locations settle before a test looks at them.
    /// </summary>
    private static DialogWorldSelector OpenMap(WorldsFixture game)
    {
        ControllerGame.UI!.OpenWorldSelectDialog();
        var map = Controller.DialogView!.GetDialog<DialogWorldSelector>();
        Assert.NotNull(map);
        game.Host.Run(0.5f);
        return map!;
    }

    /// <summary>
    /// Throws with the scene's name, so a missing location is not taken for a failed check on its
    /// state.
    /// </summary>
    private static WorldSelectorLocation Location(DialogWorldSelector map, string scene) =>
        map.GetLocation(new SceneRef(scene)) ?? throw new InvalidOperationException($"no location for {scene}");

    /// <summary>
    /// The state combines several flags, so a locked location may be visible and selected at the
    /// same time.
    /// </summary>
    private static bool Locked(WorldSelectorLocation l) => (l.LocationState & WorldSelectorLocation.State.Locked) != 0;

    // Experience of Maple Ward, City Hall (-1: never played), Fairhaven; then whether City Hall and Fairhaven are locked.
    public static TheoryData<int, int, int, bool, bool> Chains => new()
    {
        { 329, -1, -1, true, true },
        { 330, -1, -1, false, true },
        { 330, 439, -1, false, true },
        { 330, 440, 0, false, false },
        // the chain: Fairhaven stays locked while City Hall is, whatever City Hall's own record says
        { 200, 900, 0, true, true },
    };

    /// <summary>
    /// The rows sit on both sides of each limit: 329 and 330 in Maple Ward for City Hall, 439 and
    /// 440 in City Hall for Fairhaven.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_location_is_locked_until_the_world_before_it_has_the_experience_it_needs(
        int mapleXp, int cityHallXp, int squareXp, bool cityHallLocked, bool squareLocked)
    {
        using var game = new WorldsFixture(Store("maple", mapleXp, cityHallXp, squareXp));
        game.Boot();
        // the running world's save would write over the stored experience
        ControllerGame.Level!.ResourceXp!.Set(mapleXp, false, 0f);

        var map = OpenMap(game);

        var maple = Location(map, "WorldMaple");
        Assert.False(Locked(maple));
        Assert.Same(maple, map.Selected);
        // Compares the whole state, so any further flag on the world being played would fail here.
        Assert.Equal(WorldSelectorLocation.State.Visible | WorldSelectorLocation.State.Selected, maple.LocationState);
        Assert.Equal(cityHallLocked, Locked(Location(map, "WorldCityHall")));
        Assert.Equal(squareLocked, Locked(Location(map, "WorldSquare")));
        Assert.Equal("Maple Ward", map.Info!.TargetLocation!.Title);
        Assert.True(map.Info.Button!.SceneObject.ActiveSelf);
        // The last argument is the tolerance. A locked City Hall must be within 0.001 of 1; an
        // unlocked one may lie anywhere from 0 to 2, which leaves its value practically open.
        Assert.Equal(1f, Location(map, "WorldCityHall").ColorStrength, cityHallLocked ? 0.001f : 1f);
        Assert.Equal(cityHallLocked ? 1f : 0f, Location(map, "WorldCityHall").BuildingMaterial!.GetFloat(Material.StrengthProperty), 0.001f);
    }

    [Fact]
    public void A_locked_location_once_selected_shows_what_unlocks_it_and_no_play_button()
    {
        using var game = new WorldsFixture(Store("maple", 120, -1, -1));
        game.Boot();
        ControllerGame.Level!.ResourceXp!.Set(120, false, 0f);
        var map = OpenMap(game);
        var cityHall = Location(map, "WorldCityHall");

        cityHall.OnClick();
        game.Host.Run(0.5f);

        Assert.Same(cityHall, map.Selected);
        Assert.Equal(WorldSelectorLocation.State.Visible | WorldSelectorLocation.State.Selected | WorldSelectorLocation.State.Locked, cityHall.LocationState);
        // The text names the total that is needed, not what is missing: 330 and not 210, although
        // 120 are already earned.
        Assert.Equal("Earn 330" + Star + " in MAPLE WARD", map.Info!.DescriptionText);
        Assert.False(map.Info.Button!.SceneObject.ActiveSelf);
        // Selecting City Hall takes the Selected flag away from Maple Ward, so the two are not
        // selected together.
        Assert.Equal(WorldSelectorLocation.State.Visible, Location(map, "WorldMaple").LocationState);

        // Fairhaven asks for experience in City Hall, the world before it in the chain, even while
        // City Hall itself is still locked.
        Location(map, "WorldSquare").OnClick();
        Assert.Equal("Earn 440" + Star + " in CITY HALL", map.Info.DescriptionText);
    }

    [Fact]
    public void Play_switches_to_the_selected_world_saving_before_and_after_and_the_map_opens_there_on_it()
    {
        using var game = new WorldsFixture(Store("maple", 330, -1, -1));
        var maple = game.Boot();
        ControllerGame.Level!.ResourceXp!.Set(330, false, 0f);
        // Differs from the 50 in the stored record, so finding 77 there later proves that the
        // world was saved on leaving.
        ControllerGame.Level.ResourceCash!.Set(77f, false, 0f);
        var map = OpenMap(game);
        Location(map, "WorldCityHall").OnClick();

        map.Info!.OnPlay(map.Info.Button);

        Assert.True(ControllerGame.HasSwitchWorlds);
        // Checked before any frame runs: Play has to take the map down at once, not when the
        // switch ends.
        Assert.Null(Controller.DialogView?.GetDialog<DialogWorldSelector>());
        // A null instance also differs from the old one, so it is ruled out on its own. Without
        // that the wait could end between the two worlds.
        game.Host.RunUntil(() => !game.Selector.IsSwitching && ControllerGame.Instance != maple && ControllerGame.Instance is not null, 10f, "the switch");
        game.Host.Step();
        Assert.Equal("cityhall", ControllerGame.WorldId);
        Assert.Equal(77f, JObject.Parse(game.Text(ControllerSaveGame.WorldKey("maple"))!)["Cash"]!.Value<float>());
        var global = JObject.Parse(game.Text(GlobalKey)!);
        Assert.Equal("cityhall", global["WorldId"]!.Value<string>());
        Assert.True(global["HasSwitchWorld"]!.Value<bool>());

        var there = OpenMap(game);
        Assert.Same(Location(there, "WorldCityHall"), there.Selected);
        Assert.Equal("Lindenport City Hall", there.Info!.TargetLocation!.Title);
    }

    [Fact]
    public void Switching_there_and_back_through_the_map_leaves_no_objects_agents_or_tweens_behind()
    {
        using var game = new WorldsFixture(Store("maple", 330, -1, -1));
        game.Boot();
        // taken as the world has just started, before its door lets anyone in
        (int Objects, int Agents, int Tweens) Census()
        {
            game.Host.Step();
            return (SceneObject.FindAll<Transform>(includeInactive: true).Count, SceneObject.FindAll<Agent>(includeInactive: true).Count, Tweens.ActiveCount);
        }
        // The experience is set on each pass because City Hall opens only once Maple Ward has 330.
        // The old controller is remembered before Play, since the wait needs it to recognise the
        // new one.
        void PlayThrough(string scene)
        {
            ControllerGame.Level!.ResourceXp!.Set(330, false, 0f);
            var map = OpenMap(game);
            Location(map, scene).OnClick();
            var old = ControllerGame.Instance;
            map.Info!.OnPlay(map.Info.Button);
            game.Host.RunUntil(() => !game.Selector.IsSwitching && ControllerGame.Instance is not null && ControllerGame.Instance != old, 10f, "the switch to " + scene);
        }

        PlayThrough("WorldCityHall");
        PlayThrough("WorldMaple");
        // The baseline follows a full round trip rather than the boot, so things made on first use
        // and then kept are not taken for leaks.
        var once = Census();
        for (var i = 0; i < 3; i++)
        {
            PlayThrough("WorldCityHall");
            PlayThrough("WorldMaple");
        }

        // After three more round trips the counts must be equal, not just close: one object left
        // per trip would already show as three.
        Assert.Equal(once, Census());
    }

    [Fact]
    public void The_map_button_stays_hidden_until_level_7_then_allows_switching_for_good_and_saves_that()
    {
        var store = new MemoryKeyValueStore();
        // Without a record for maple the world starts from zero experience, well below level 7.
        store.SetString(GlobalKey, Global("maple", canSwitch: false));
        using var game = new WorldsFixture(store);
        game.Boot();
        var button = ControllerGame.UI!.WorldSelectButton!;
        game.Host.Run(2f);
        Assert.False(button.IsShown);
        Assert.False(ControllerGame.CanSwitchWorlds);

        // level 7 starts at 330 experience; the button looks twice a second
        ControllerGame.Level!.ResourceXp!.Set(329, false, 0f);
        // One second covers about two looks of the button, so 329 has been seen and refused by
        // then.
        game.Host.Run(1f);
        Assert.False(button.IsShown);
        ControllerGame.Level.ResourceXp.Set(330, false, 0f);
        // Just over the half second between two looks, so at least one falls after the change.
        game.Host.Run(0.6f);

        Assert.True(button.IsShown);
        Assert.True(ControllerGame.CanSwitchWorlds);
        Assert.True(JObject.Parse(game.Text(GlobalKey)!)["CanSwitchWorld"]!.Value<bool>());

        // City Hall's button asks for nothing: it is there from the start
        game.Switch("cityhall");
        game.Host.Run(0.6f);
        Assert.True(ControllerGame.UI!.WorldSelectButton!.IsShown);
    }

    // Maple Ward's own guide, leading to City Hall
    private static WorldTutorial Guide()
    {
        // Searches the scene now loaded. After a switch and back it therefore returns a new
        // object, and one held from before is out of date.
        var tutorial = SceneObject.FindFirst<WorldTutorial>();
        Assert.NotNull(tutorial);
        Assert.Equal("WorldCityHall", tutorial!.TargetScene);
        return tutorial;
    }

    // the cut-out lies centred on what it highlights and covers it
    private static void AssertCutOutOver(RectTransform element)
    {
        // Both rectangles are taken in screen space, because the mask and its target have
        // different parents. The centres may be 2 apart and each side 1 short, which allows for
        // rounding.
        var area = ((RectTransform)Controller.Tutorial!.AreaRect!.Transform).GetScreenRect();
        var target = element.GetScreenRect();
        Assert.True(Vector2.Distance(area.Center, target.Center) < 2f, $"cut-out at {area.Center}, {element.SceneObject.Name} at {target.Center}");
        Assert.True(area.Width >= target.Width - 1f && area.Height >= target.Height - 1f, $"cut-out {area.Width}x{area.Height} smaller than {element.SceneObject.Name}'s {target.Width}x{target.Height}");
    }

    [Fact]
    public void The_first_switch_is_guided_from_the_button_to_city_hall_to_play_and_never_again()
    {
        var store = new MemoryKeyValueStore();
        // Switching starts out forbidden and HasSwitchWorld false, the state in which the guide
        // has something to do.
        store.SetString(GlobalKey, Global("maple", canSwitch: false));
        store.SetString(ControllerSaveGame.WorldKey("maple"), World("maple", 0));
        using var game = new WorldsFixture(store);
        game.Boot();
        var tutorial = Guide();
        var mask = Controller.Tutorial!;
        game.Host.Run(1f);
        // The button is still hidden at zero experience, so there is nothing to highlight yet.
        Assert.False(mask.IsMaskEnabled);

        ControllerGame.Level!.ResourceXp!.Set(330, false, 0f);
        // the jump in experience opens the level-up dialog: no highlight while another dialog is up
        game.Host.RunUntil(() => Controller.DialogView!.GetDialog<DialogLevelUp>() is { State: Vantrel.DialogState.OPEN }, 5f, "the level-up dialog to open");
        game.Host.Step();
        Assert.False(mask.IsMaskEnabled);
        Controller.DialogView!.HideDialogs();
        // Waits for both conditions: the guide may put its mask up only after the last dialog is
        // gone.
        game.Host.RunUntil(() => !Controller.DialogView.HasDialogs && mask.IsMaskEnabled, 3f, "the mask on the button");
        Assert.Equal(TutorialView.MaskShape.Meta, mask.Shape);
        AssertCutOutOver((RectTransform)ControllerGame.UI!.WorldSelectButton!.Transform);
        // an intro or a camera zone fading the HUD out takes the ring away until the button is seen again
        ControllerGame.UI.Hide(0f);
        game.Host.Step();
        Assert.True(ControllerGame.UI.IsHidden);
        Assert.False(mask.IsMaskEnabled);
        ControllerGame.UI.Show(0.3f);
        game.Host.Step();
        Assert.True(mask.IsMaskEnabled);

        var map = OpenMap(game);
        // The map was opened through the UI and not by pressing the button, yet the guide counts
        // this step as done.
        Assert.True(tutorial.DidClickButton);
        Assert.False(tutorial.IsTargetSelected);
        AssertCutOutOver(Location(map, "WorldCityHall").Target!);
        // A click on the wrong location must not move the guide forward: the cut-out stays on City
        // Hall and the target remains unselected.
        Location(map, "WorldSquare").OnClick();
        game.Host.Step();
        Assert.False(tutorial.IsTargetSelected);
        AssertCutOutOver(Location(map, "WorldCityHall").Target!);
        Location(map, "WorldCityHall").OnClick();
        game.Host.Run(0.5f);
        Assert.True(tutorial.IsTargetSelected);
        // The shape changes from Meta on the map button to Rectangle on the Play button, which
        // shows that the guide has reached its last step.
        Assert.Equal(TutorialView.MaskShape.Rectangle, mask.Shape);
        AssertCutOutOver((RectTransform)map.Info!.Button!.Transform);

        var maple = ControllerGame.Instance;
        map.Info!.OnPlay(map.Info.Button);
        game.Host.RunUntil(() => !game.Selector.IsSwitching && ControllerGame.Instance != maple && ControllerGame.Instance is not null, 10f, "the switch");
        game.Host.Step();
        // Goes back without the map, so Maple Ward starts a second time with a new guide object
        // and the saved HasSwitchWorld already true.
        game.Switch("maple");
        game.Host.Run(1f);
        Assert.NotSame(tutorial, Guide());
        Assert.True(JObject.Parse(game.Text(GlobalKey)!)["HasSwitchWorld"]!.Value<bool>());

        Assert.False(Controller.Tutorial!.IsMaskEnabled);
        // The guide checks on both starts of Maple Ward but waits for its condition on the first
        // one only, so the second start ended at the check.
        Assert.Equal(2, game.Logs.Entries.Count(e => e.Message == "#Tutorial World# Checking if already switched worlds"));
        Assert.Equal(1, game.Logs.Entries.Count(e => e.Message == "#Tutorial World# Waiting for condition"));
    }

    [Fact]
    public void A_map_opened_after_a_switch_leaves_the_worlds_experience_to_the_open_map_alone()
    {
        using var game = new WorldsFixture(Store("maple", 330, 0, -1));
        game.Boot();
        var first = OpenMap(game);
        Location(first, "WorldCityHall").OnClick();
        game.Host.Step();
        // The number of listeners on City Hall's experience while one map shows it as selected. It
        // is taken as the measure for the later map, so the test does not depend on the number
        // itself.
        var listening = Location(first, "WorldCityHall").XpResourceDef!.OnChanged.ListenerCount;
        Controller.DialogView!.HideDialogs();
        game.Host.Run(1f);
        game.Switch("cityhall");
        game.Host.Run(1f);

        var map = OpenMap(game);
        var xp = Location(map, "WorldCityHall").XpResourceDef!;
        // The map opens with City Hall selected. Leaving it and coming back makes the panel drop
        // its listener and add it again, where one too many would show in the count.
        Location(map, "WorldMaple").OnClick();
        game.Host.Step();
        Location(map, "WorldCityHall").OnClick();
        game.Host.Step();
        // Changing the value calls the listeners. One left from the first map would act on objects
        // that are gone, which the check of the warnings below looks for.
        xp.Set(5f, false, 0f);
        game.Host.Step();
        // the map shown listens as the first one did; nothing is left of the first
        Assert.Equal(listening, xp.OnChanged.ListenerCount);
        Assert.DoesNotContain(game.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("A tween needs", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_record_or_a_location_for_no_listed_world_is_told_and_the_map_still_opens_over_the_running_world()
    {
        var store = Store("maple", 330, -1, -1);
        // Cut off after the colon, so the record exists but cannot be parsed.
        store.SetString(ControllerSaveGame.WorldKey("cityhall"), "{ \"Id\": \"cityhall\", \"Xp\": ");
        using var game = new WorldsFixture(store);
        game.Boot();
        ControllerGame.Level!.ResourceXp!.Set(330, false, 0f);
        var map = OpenMap(game);
        Assert.True(game.Logs.Contains("could not be read", LogLevel.Warning));
        // The unreadable record counts as zero experience. City Hall stays open all the same,
        // because its lock depends on Maple Ward's 330 and not on its own record.
        Assert.Equal(0, Location(map, "WorldCityHall").XpResourceDef!.AmountInt);
        Assert.False(Locked(Location(map, "WorldCityHall")));

        // the pooled map, its Fairhaven location pointed at a scene that is no world
        map.Hide();
        game.Host.Run(0.5f);
        var square = map.Locations.Single(l => l.SceneObject.Name == "Square");
        // The field is private, so it is set by reflection. This has to happen while the map is
        // hidden, so that the next opening reads the changed scene name.
        typeof(WorldSelectorLocation).GetField("_sceneReference", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(square, "Demo");
        map = OpenMap(game);
        // The object found before reopening can still be used, because the pool hands out the same
        // map again.
        square.OnClick();

        Assert.True(game.Logs.Contains("which is no world of the list", LogLevel.Warning));
        Assert.True(Locked(square));
        Assert.False(map.Info!.Button!.SceneObject.ActiveSelf);
        // Calls the handler directly although the button is hidden: the refusal must not depend on
        // the button alone.
        map.Info.OnPlay(map.Info.Button);
        // Gives a switch started by mistake time to show itself before the world and the selector
        // are checked.
        game.Host.Run(0.5f);
        Assert.Equal("maple", ControllerGame.WorldId);
        Assert.False(game.Selector.IsSwitching);
    }
}
