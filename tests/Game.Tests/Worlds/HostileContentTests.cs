/*
 * Boots one game on a damaged copy of the content and checks how each bad value is bounded and
 * reported. The constructor copies the content tree to a temporary folder and applies the edits
 * there, so the real content stays untouched. The test framework builds a new instance for each
 * test, calls the test and then Dispose, which deletes the copy. The test reads the loaded
 * definitions through the static controller, so it has to boot the fixture before it asks for a
 * level.
 */
using Engine;
using Game.Tests.Flow;
using Vantrel.Idle;

namespace Game.Tests.Worlds;

/// <summary>Maple Ward on a copy of the content with hostile numbers and texts: each is said in one line and brought inside its bounds, the rest kept.</summary>
public sealed class HostileContentTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each instance its own folder, so runs side by side do not
    /// write into each other's copy.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "hostile-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Longer than the 4000 characters a text may have, so loading has to cut it.
    /// </summary>
    private static readonly string LongText = new('x', 5000);

    // file, text to find, what replaces it
    private static readonly (string File, string Find, string Replace)[] Edits =
    {
        ("assets/stations/maple/CoffeeCounter.asset.json", "\"UpgradeCost\": 180", "\"UpgradeCost\": NaN"),
        ("assets/stations/maple/CoffeeCounter.asset.json", "\"Amount\": 6 }", "\"Amount\": -4 }"),
        ("assets/stations/maple/CoffeeMachine.asset.json", "\"Model\": \"Maple_Machine1\"", "\"Model\": \"Maple_NoSuch\""),
        ("assets/stations/maple/CoffeeMachine.asset.json", "\"ProductionTime\": 3", "\"ProductionTime\": 0"),
        ("assets/stations/maple/ButtonPress.asset.json", "\"QueueMaxAgentCount\": 0,", "\"QueueMaxAgentCount\": 0, \"WorkerCount\": 100000,"),
        ("assets/stations/maple/ButtonPress.asset.json", "\"New: Button press!\"", $"\"{LongText}\""),
        ("assets/upg/maple/CoffeeCounter.asset.json", "\"Price\": 250", "\"Price\": -250"),
        ("assets/upg/maple/CoffeeCounter.asset.json", "\"Value0\": 1.25", "\"Value0\": NaN"),
        ("assets/spawns/maple/Supporters.asset.json", "\"MaxCount\": 14", "\"MaxCount\": 100000"),
        ("scenes/WorldMaple.scene.json", "\"type\": \"Station\", \"Id\": \"exit\",", "\"type\": \"Station\", \"Id\": \"ENTRANCE\","),
        ("scenes/WorldMaple.scene.json", "\"type\": \"Station\", \"Id\": \"printer\", ", "\"type\": \"Station\", "),
    };

    public HostileContentTests()
    {
        var from = FlowHost.ContentRoot;
        // Folders come first because File.Copy does not create a missing one. Swapping the root
        // inside each full path keeps the layout below it.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, _root));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, _root));
        // Several edits name the same file. Each pass reads the file again from the copy, so it
        // builds on the edits before it.
        foreach (var (file, find, replace) in Edits)
        {
            var path = Path.Combine(_root, file);
            var text = File.ReadAllText(path);
            // Stops the setup when the content no longer holds the text to replace. Otherwise
            // IndexOf would give -1 and the slice below would fail with a less telling error.
            Assert.Contains(find, text);
            // Only the first occurrence is replaced, so the order of values in the content file
            // decides which level is hit.
            var at = text.IndexOf(find, StringComparison.Ordinal);
            File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
        }
    }

    /// <summary>
    /// Levels are counted from 0, as in the $.Lvls[1] paths of the log lines.
    /// </summary>
    private static StationLevel Level(string station, int level) => ControllerGame.StationManager!.GetStation(station)!.StationDef!.Lvls![level];

    [Fact]
    public void Bad_numbers_and_texts_are_said_and_bounded_and_a_station_keeps_the_rest_of_its_definition()
    {
        // Disposed at the end of the method, and so before the class's Dispose deletes the folder
        // the game was loaded from.
        using var game = new WorldsFixture(contentRoot: _root);
        game.Boot();
        game.Host.Step();

        // one bad field or template inside a level no longer takes the station's levels with it
        var counter = ControllerGame.StationManager!.GetStation("coffee_counter")!.StationDef!;
        Assert.Equal(4, counter.LevelCount);
        // A cost of NaN comes out as 10 and the amount of -4 is raised to 0, while MoneyPerItem,
        // which no edit touches, keeps its 4.
        Assert.Equal((10, 4, 0), (Level("coffee_counter", 1).UpgradeCost, Level("coffee_counter", 1).MoneyPerItem, Level("coffee_counter", 1).Stocks![0].Amount));
        // The unknown template leaves the model null and the production time of 0 becomes 1, yet
        // the station still has its four levels.
        Assert.Equal((4, (StationModel?)null, 1f), (ControllerGame.StationManager.GetStation("coffee_machine")!.StationDef!.LevelCount, Level("coffee_machine", 1).Model, Level("coffee_machine", 1).ProductionTime));
        Assert.Equal((StationDefBounds.MaxWorkers, 4000), (Level("button_press", 0).WorkerCount, Level("button_press", 0).MessageOnEnabled!.Length));
        var track = Level("coffee_counter", 1).Upgrades!;
        // The price of -250 is raised to 0 and the NaN in Value0 becomes 1, while its neighbour
        // Value1 keeps 1.25.
        Assert.Equal((0, 1f, 1.25f), (track.CapacityLevels[0].Price, track.CapacityLevels[1].Value0, track.CapacityLevels[1].Value1));
        Assert.Equal(SpawnBounds.MaxAtOnce, ControllerGame.AgentManager!.Spawns[0].GuestCount[0].MaxCount);

        string[] said =
        {
            "$.Lvls[1].UpgradeCost: expected a whole number, got \"NaN\"",
            "$.Lvls[1].Model: no template \"Maple_NoSuch\"",
            "$.Lvls[1].Stocks[0].Amount: -4 is outside 0 to 500; using 0",
            "$.Lvls[1].ProductionTime: 0 seconds: a level that produces needs a time above 0 (it would never produce); using 1",
            "$.Lvls[0].WorkerCount: 100000 is outside 0 to 50; using 50",
            "$.Lvls[0].MessageOnEnabled: a text of 5000 characters is longer than the 4000 a text may have",
            "has the Id \"ENTRANCE\" of entrance",
            "Upgrade track upg/maple/CoffeeCounter: $.CapacityLevels[0].Price: -250 is outside 0 to 1000000000; using 0",
            "$.CapacityLevels[1].Value0: NaN is not a finite number",
            "Spawner spawns/maple/Supporters: $.GuestCount[0].MaxCount: 100000 is outside 0 to 200; using 200",
            "printer (Station) has no Id",
        };
        // Assert.Single fails on a second matching message as well as on a missing one, so a fault
        // reported twice breaks the test too.
        foreach (var line in said) Assert.Single(game.Logs.Messages(), m => m.Contains(line));
    }

    public void Dispose()
    {
        // The constructor can fail before it has made the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }
}
