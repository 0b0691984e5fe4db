using Engine;
using Newtonsoft.Json.Linq;
using Vantrel.Idle;

namespace Game.Tests.Worlds;

/// <summary>The world map on the real content: locations' states from the saved records, the info panel, Play.</summary>
public class WorldMapTests
{
    private const string GlobalKey = ControllerSaveGame.GLOBAL_SAVE_NAME;
    private const string Star = "<sprite name=\"star\">";

    private static string Global(string worldId, bool canSwitch = true, bool hasSwitched = false) =>
        $"{{ \"Version\": 3, \"WorldId\": \"{worldId}\", \"GameTime\": 100, \"HasMusic\": false, \"CanSwitchWorld\": {Bool(canSwitch)}, \"HasSwitchWorld\": {Bool(hasSwitched)} }}";

    private static string Bool(bool b) => b ? "true" : "false";

    private static string World(string id, int xp) => $"{{ \"Id\": \"{id}\", \"Cash\": 50, \"Xp\": {xp} }}";

    private static MemoryKeyValueStore Store(string current, int mapleXp, int cityHallXp, int squareXp)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(GlobalKey, Global(current));
        store.SetString(ControllerSaveGame.WorldKey("maple"), World("maple", mapleXp));
        if (cityHallXp >= 0) store.SetString(ControllerSaveGame.WorldKey("cityhall"), World("cityhall", cityHallXp));
        if (squareXp >= 0) store.SetString(ControllerSaveGame.WorldKey("square"), World("square", squareXp));
        return store;
    }

    private static DialogWorldSelector OpenMap(WorldsFixture game)
    {
        ControllerGame.UI!.OpenWorldSelectDialog();
        var map = Controller.DialogView!.GetDialog<DialogWorldSelector>();
        Assert.NotNull(map);
        game.Host.Run(0.5f);
        return map!;
    }

    private static WorldSelectorLocation Location(DialogWorldSelector map, string scene) =>
        map.GetLocation(new SceneRef(scene)) ?? throw new InvalidOperationException($"no location for {scene}");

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
        Assert.Equal(WorldSelectorLocation.State.Visible | WorldSelectorLocation.State.Selected, maple.LocationState);
        Assert.Equal(cityHallLocked, Locked(Location(map, "WorldCityHall")));
        Assert.Equal(squareLocked, Locked(Location(map, "WorldSquare")));
        Assert.Equal("Maple Ward", map.Info!.TargetLocation!.Title);
        Assert.True(map.Info.Button!.SceneObject.ActiveSelf);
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
        Assert.Equal("Earn 330" + Star + " in MAPLE WARD", map.Info!.DescriptionText);
        Assert.False(map.Info.Button!.SceneObject.ActiveSelf);
        Assert.Equal(WorldSelectorLocation.State.Visible, Location(map, "WorldMaple").LocationState);

        Location(map, "WorldSquare").OnClick();
        Assert.Equal("Earn 440" + Star + " in CITY HALL", map.Info.DescriptionText);
    }

    [Fact]
    public void Play_switches_to_the_selected_world_saving_before_and_after_and_the_map_opens_there_on_it()
    {
        using var game = new WorldsFixture(Store("maple", 330, -1, -1));
        var maple = game.Boot();
        ControllerGame.Level!.ResourceXp!.Set(330, false, 0f);
        ControllerGame.Level.ResourceCash!.Set(77f, false, 0f);
        var map = OpenMap(game);
        Location(map, "WorldCityHall").OnClick();

        map.Info!.OnPlay(map.Info.Button);

        Assert.True(ControllerGame.HasSwitchWorlds);
        Assert.Null(Controller.DialogView?.GetDialog<DialogWorldSelector>());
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
}
