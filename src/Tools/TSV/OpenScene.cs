using Engine.Runtime;
using Engine.Scene;

namespace Vantrel.Idle;

/// <summary>The stations of the scenes that are open, in scene order and then hierarchy order, inactive ones included.</summary>
internal static class OpenScene
{
    public static List<Station> Stations()
    {
        var stations = new List<Station>();
        if (!Runtime.HasCurrent) return stations;
        foreach (var scene in Scenes.Loaded) scene.FindAll(stations, includeInactive: true);
        return stations;
    }

    /// <summary>Each station's definition once, at its first occurrence; stations without one are passed over.</summary>
    public static List<StationDef> Definitions(List<Station> stations)
    {
        var defs = new List<StationDef>();
        foreach (var station in stations)
            if (station.StationDef is { } def && !defs.Contains(def)) defs.Add(def);
        return defs;
    }
}
