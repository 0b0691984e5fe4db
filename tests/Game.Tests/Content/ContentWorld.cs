/*
 * Boots a world scene without a display so tests can drive its stations. The constructor builds a
 * save record with the requested station levels, starts the scene from it, and only then reads the
 * station manager, which ControllerGame holds statically. Disposing ends the session.
 */
using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.Content;

/// <summary>A world scene loaded from the content, headless, started by its world controller from a record that sets its stations' levels.</summary>
public sealed class ContentWorld : IDisposable
{
    private readonly HeadlessSession _session = new(FlowHost.ContentRoot);

    public ContentWorld(string scene, string worldId, params (string id, int level)[] levels)
    {
        var world = SaveDataWorld.CreateDefault(worldId);
        world.Stations = levels.Select(l => new SaveStation { id = l.id, level = l.level, timeUpgraded = 1f }).ToList();
        Save = new SaveData { Global = { WorldId = worldId }, World = world };
        WorldStart.Start(Host, scene, Save);
        Manager = ControllerGame.StationManager!;
    }

    public EngineHost Host => _session.Host;
    public LogCapture Logs => _session.Logs;
    public SaveData Save { get; }
    public StationManager Manager { get; }
    /// <summary>
    /// Tests pass this list's Add as the agents' callback, so it keeps their order and shows a
    /// repeated call.
    /// </summary>
    public List<Agent> CalledBack { get; } = new();

    /// <summary>
    /// Throws with the id, so a misspelt station fails here and not later as a null.
    /// </summary>
    public Station Station(string id) => Manager.GetStation(id) ?? throw new InvalidOperationException("no station " + id);

    public T Asset<T>(string path) where T : DataAsset => (T)Host.Content!.Asset(path)!;

    /// <summary>Products made from their kinds' own templates.</summary>
    public List<Product> Products(params string[] kinds) => kinds.Select(path =>
    {
        // The definition is set by hand on every instance made from the template.
        var kind = Asset<ProductDef>(path);
        var product = SceneObject.Instantiate(kind.Template!);
        product.Definition = kind;
        return product;
    }).ToList();

    public void Run(float seconds) => Host.Run(seconds);

    public void Dispose()
    {
        _session.Dispose();
    }
}
