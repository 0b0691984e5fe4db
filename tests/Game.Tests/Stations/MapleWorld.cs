/*
 * Opens a headless session on the game's content and starts the "maple" world in it, from a given
 * save or a default one. Tests read the running world through the manager, stations, logs and
 * analytics exposed here. The static helpers build saves to pass to the constructor, and disposing
 * ends the session.
 */
using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.Stations;

/// <summary>Maple Ward's office loaded from its content, headless, started the way the world controller starts it.</summary>
public sealed class MapleWorld : IDisposable
{
    public const string Flyer = "779e51a0-9aa5-49bc-9c2b-a35e778951d8";
    public const string Coffee = "00c59355-6dea-461f-8241-8c49a9cea8f2";

    private readonly HeadlessSession _session = new(FlowHost.ContentRoot);

    public MapleWorld(SaveData? save = null)
    {
        // A save passed in is used as it stands; without one a default world is created. Start
        // needs the save, so this comes first.
        Save = save ?? new SaveData { Global = { WorldId = "maple" }, World = SaveDataWorld.CreateDefault("maple") };
        WorldStart.Start(Host, WorldStart.SceneOf("maple"), Save);
        // Read once the world has been started, and kept for Station().
        Manager = ControllerGame.StationManager!;
    }

    public EngineHost Host => _session.Host;
    public LogCapture Logs => _session.Logs;
    public RecordingAnalyticsClient Analytics => _session.Analytics;
    public SaveData Save { get; }
    public StationManager Manager { get; }

    public Station Station(string id) => Manager.GetStation(id)!;

    public T Asset<T>(string path) where T : DataAsset => (T)Host.Content!.Asset(path)!;

    /// <summary>
    /// With no products the guid list is null, not empty, so a record can stand for a save that has
    /// no shelf list.
    /// </summary>
    public static SaveStation Record(string id, int level, params string[] products) =>
        new() { id = id, level = level, timeUpgraded = 5f, shelfProductGuids = products.Length == 0 ? null : products.ToList() };

    public static string[] Repeat(string guid, int count) => Enumerable.Repeat(guid, count).ToArray();

    public static SaveData Saved(params SaveStation[] stations) =>
        new() { Global = { WorldId = "maple" }, World = { Stations = stations.ToList() } };

    public void Dispose()
    {
        _session.Dispose();
    }
}
