using System.Numerics;
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;

namespace Game.Tests.Markers;

/// <summary>
/// A headless world with one station of three levels whose first two models carry a payable marker (trigger, bar and
/// price text) at the station's place, and the player as a walker with the body the marker's trigger needs.
/// </summary>
public sealed class MarkerFixture : IDisposable
{
    public static readonly Vector3 Away = new(0, 0.5f, -20);
    public static readonly Vector3 OnMarker = new(0, 0.5f, 0);

    public MarkerFixture(int price = 30, int nextPrice = 80, float cash = 0f, int requiredXpLevel = 0, SaveStation? saved = null)
    {
        World = new StationsFixture();
        var levels = new[]
        {
            new StationLevel { Model = MarkerModel("L0"), UpgradeCost = price, RequiredXpLevel = requiredXpLevel, UpgradeTitle = "Build Printer" },
            new StationLevel { Model = MarkerModel("L1"), UpgradeCost = nextPrice, UpgradeTitle = "Upgrade Printer" },
            new StationLevel { Model = World.Model("L2", marker: false) },
        };
        Station = World.Station("printer", StationsFixture.Def(levels));
        var body = new SceneObject("Player");
        body.Transform.Position = Away;
        body.AddComponent<SphereCollider>();
        body.AddComponent<Rigidbody>().IsKinematic = true;
        Player = body.AddComponent<Player>();
        var save = new SaveData { Global = { WorldId = "world_test" } };
        // The world starts the player where the save left it.
        save.World.Player.position = Away;
        if (saved is { } record) save.World.Stations!.Add(record with { id = "printer" });
        World.Start(save);
        // The world start puts the player where the save left it; these checks begin with the player away.
        Player.Transform.Position = Away;
        World.Level.ResourceCash!.Set(cash, false, 0f);
    }

    public StationsFixture World { get; }
    public Station Station { get; }
    public Player Player { get; }
    public MarkerUpgrade Marker => Station.MarkerUpgrade!;
    public ResourceDef Cash => World.Level.ResourceCash!;

    /// <summary>The price text of the station's current marker.</summary>
    public Text PriceText => Marker.Progress!.price!.text!;

    private StationModel MarkerModel(string name)
    {
        var model = World.Model(name, marker: false);
        var marker = SceneObject.Create("Marker", model.Transform);
        var box = marker.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var upgrade = marker.AddComponent<MarkerUpgrade>();
        upgrade.upgradeCollider = box;
        upgrade.upgradeHolder = SceneObject.Create("Payable", marker.Transform);
        upgrade.lockedHolder = SceneObject.Create("Locked", marker.Transform);
        upgrade.lockedText = SceneObject.CreateUI("Level", upgrade.lockedHolder.Transform).AddComponent<Text>();
        upgrade.textTitle = SceneObject.CreateUI("Title", upgrade.upgradeHolder.Transform).AddComponent<Text>();
        var bar = SceneObject.CreateUI("Bar", upgrade.upgradeHolder.Transform);
        var progress = bar.AddComponent<MarkerProgress>();
        progress.imageProgress = SceneObject.CreateUI("Fill", bar.Transform).AddComponent<Image>();
        progress.price = SceneObject.CreateUI("Price", bar.Transform).AddComponent<Price>();
        progress.price.text = progress.price.SceneObject.AddComponent<Text>();
        return model;
    }

    public void StandOn() => Player.Transform.Position = OnMarker;

    public void Leave() => Player.Transform.Position = Away;

    /// <summary>Lets more than the marker's entry guard pass, so the next entry pays.</summary>
    public void WaitOutEntryGuard() => World.Run(1.1f);

    public void Run(float seconds) => World.Run(seconds);

    public void Dispose() => World.Dispose();
}
