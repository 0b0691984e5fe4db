/*
 * Checks the small components around a station: the work area, the activation area, the visibility
 * requirements and the switch marker. Areas builds a station with both areas, and Walker makes
 * bodies that tests move in and out of them by setting positions. The host must run for a moment
 * after each move before the triggers have reacted. RecordingPlayer keeps the order of the calls
 * it receives, which the tests compare with the expected list.
 */
using System.Numerics;
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using Vantrel.Utils;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Stations;

public class LeafAreaTests : IDisposable
{
    private readonly FoundationHost _f = new();

    /// <summary>
    /// The test class is created anew for each test, so each one has its own host, taken down here.
    /// </summary>
    public void Dispose() => _f.TearDown();

    private sealed class RecordingPlayer : Player
    {
        public readonly List<string> Calls = new();

        public override void OnStationEnter(Station? station) => Calls.Add("enter " + station?.Id);

        public override void OnStationExit(Station? station) => Calls.Add("exit " + station?.Id);

        /// <summary>
        /// Passes the call on after noting it, so the game's own reaction still runs; the station
        /// enter and exit calls above are only noted.
        /// </summary>
        public override void OnActivationEnter(Station? station)
        {
            Calls.Add("activate " + station?.Id);
            base.OnActivationEnter(station);
        }

        public override void OnActivationExit(Station? station)
        {
            Calls.Add("deactivate " + station?.Id);
            base.OnActivationExit(station);
        }
    }

    /// <summary>
    /// Starts at z = -20, outside both areas. The body is kinematic, so it stays where a test puts
    /// it.
    /// </summary>
    private static SceneObject Walker(string name, bool player)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0, 0.5f, -20);
        obj.AddComponent<SphereCollider>();
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        if (player) obj.AddComponent<RecordingPlayer>();
        return obj;
    }

    private static void Zone(SceneObject obj)
    {
        // A size of 2 reaches one unit to each side of the object, and being a trigger it reports
        // bodies without stopping them.
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
    }

    // A station whose level model carries a work area (with a floor indicator) and an activation area.
    private (Station Station, StationWorkArea Work, StationActivationArea Activation, MeshRenderer Floor, Material On, Material Off) Areas()
    {
        var model = SceneObject.Create("Model", _f.Templates.Transform);
        model.AddComponent<StationModel>();
        var work = SceneObject.Create("Work", model.Transform);
        Zone(work);
        var area = work.AddComponent<StationWorkArea>();
        area.indicator = SceneObject.Create("Indicator", work.Transform).Transform;

        var station = new SceneObject("Printer").AddComponent<Station>();
        station.Id = "printer";
        station.StationDef = new StationDef { Lvls = new List<StationLevel> { new() { Model = model.GetComponent<StationModel>() } } };
        var activation = SceneObject.Create("Activation", station.Transform);
        activation.Transform.LocalPosition = new Vector3(10, 0, 0);
        var floor = SceneObject.Create("Floor", activation.Transform).AddComponent<MeshRenderer>();
        var on = new Material { Name = "on" };
        var off = new Material { Name = "off" };
        // Two materials, so a test can tell that only channel 1 is swapped and channel 0 keeps
        // "base".
        floor.SharedMaterials = new[] { new Material { Name = "base" }, new Material { Name = "authored" } };
        Zone(activation);
        // Off while the materials and the channel are set, so the area has them when it first
        // wakes.
        activation.SetActive(false);
        var activationArea = activation.AddComponent<StationActivationArea>();
        activationArea.activeMaterial = on;
        activationArea.passiveMaterial = off;
        activationArea.rendererChannel = new RendererChannel { Renderer = floor, Channel = 1 };
        activation.SetActive(true);
        // Must come before WorkArea is read, since the work area belongs to the level's model and
        // is reached through the station only after this.
        station.Init();
        return (station, station.WorkArea!, activationArea, floor, on, off);
    }

    [Fact]
    public void The_player_entering_the_work_area_grows_its_indicator_and_starts_work()
    {
        var (_, area, _, _, _, _) = Areas();
        var player = Walker("Player", player: true);
        var guest = Walker("Guest", player: false);
        _f.Run(0.1f);

        // A body without a Player stands in the area first, and the indicator must keep its size
        // of 1.
        guest.Transform.Position = new Vector3(0, 0.5f, 0);
        _f.Run(0.5f);
        Assert.Equal(Vector3.One, area.indicator!.LocalScale);

        player.Transform.Position = new Vector3(0, 0.5f, 0);
        _f.Run(0.5f);
        Near(new Vector3(1.1f), area.indicator.LocalScale);
        player.Transform.Position = new Vector3(0, 0.5f, -20);
        _f.Run(0.5f);

        Near(Vector3.One, area.indicator.LocalScale);
        Assert.Equal(new[] { "enter printer", "exit printer" }, player.GetComponent<RecordingPlayer>()!.Calls);
    }

    [Fact]
    public void A_work_area_without_a_target_gives_its_own_place_and_facing()
    {
        var (station, area, _, _, _, _) = Areas();
        station.Transform.Position = new Vector3(3, 0, 4);
        station.Transform.Rotation = Quat.Euler(0, 90, 0);

        var place = area.GetPosDir();

        Near(new Vector3(3, 0, 4), place.position);
        Same(Quat.Euler(0, 90, 0), place.rotation);
        // With a target set, its place is used instead. The station's turn of 90 degrees about Y
        // points the local step (0, 0, 1) along world x, so (3, 0, 4) becomes (4, 0, 4).
        area.WorkerTarget = SceneObject.Create("Stand", area.Transform).Transform;
        area.WorkerTarget.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(4, 0, 4), area.GetPosDir().position);
    }

    [Fact]
    public void The_activation_area_shows_the_players_presence_and_switches_the_station()
    {
        var (station, _, _, floor, on, off) = Areas();
        // The station is on before anybody has come; it is the player's leaving that switches it
        // off below.
        Assert.True(station.IsActive);
        Assert.Same(off, floor.SharedMaterials[1]);
        var player = Walker("Player", player: true);
        _f.Run(0.1f);

        player.Transform.Position = new Vector3(10, 0.5f, 0);
        _f.Run(0.2f);
        Assert.Same(on, floor.SharedMaterials[1]);
        Assert.Equal("base", floor.SharedMaterials[0].Name);
        player.Transform.Position = new Vector3(10, 0.5f, 20);
        _f.Run(0.2f);

        Assert.Same(off, floor.SharedMaterials[1]);
        Assert.False(station.IsActive);
        Assert.Equal(new[] { "activate printer", "deactivate printer" }, player.GetComponent<RecordingPlayer>()!.Calls);
    }

    [Fact]
    public void A_visibility_component_checks_its_requirements_once_a_second()
    {
        var level = new SceneObject("Level").AddComponent<ControllerLevel>();
        new SceneObject("Game").AddComponent<ControllerGame>().Init(new SaveData());
        var target = new SceneObject("Sign");
        var untouched = new SceneObject("Poster");
        var holder = new SceneObject("Visibility");
        // Inactive until the target and requirement are set, because the first check runs on
        // switching on and hides the sign at once.
        holder.SetActive(false);
        var visibility = holder.AddComponent<VisibiltyRequirements>();
        visibility.target = target;
        // Served guests start at 0, outside the range; the 2 added below just reach its lower end,
        // which counts as met.
        visibility.Requirements.Add(new Requirement { Type = Requirement.RequirementType.STAT, StatType = Stats.StatType.GUESTS_SERVED, ValueRange = new RangeInt(2, 99, true) });
        var empty = new SceneObject("Empty").AddComponent<VisibiltyRequirements>();
        empty.target = untouched;

        holder.SetActive(true);
        Assert.False(target.ActiveSelf);
        level.Stats.Add(Stats.StatType.GUESTS_SERVED, 2);
        _f.Run(0.5f);
        Assert.False(target.ActiveSelf);
        // Brings the total to 1.1 seconds, past the next check; at 0.5 the requirement was already
        // met but not yet looked at.
        _f.Run(0.6f);

        Assert.True(target.ActiveSelf);
        // A component with no requirements leaves its target showing.
        Assert.True(untouched.ActiveSelf);
    }

    [Fact]
    public void A_marker_reports_each_switch_on_and_off()
    {
        var obj = new SceneObject("Marker");
        // Switched off before the marker is added, so the listener is in place for the first
        // switch on and that report is not missed.
        obj.SetActive(false);
        var marker = obj.AddComponent<OnMarkerStateChanged>();
        var seen = new List<bool>();
        marker.onChange.AddListener(seen.Add);

        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);

        Assert.Equal(new[] { true, false, true }, seen);
    }
}
