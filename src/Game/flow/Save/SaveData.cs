/*
 * Bundles the global and world records and looks up a saved station by scanning the world's list.
 */
namespace Vantrel.Idle;

/// <summary>The save bundle handed to every manager's initialisation; never stored as a whole.</summary>
public class SaveData
{
    /// <summary>
    /// Loading lowers a global record's higher version to this number.
    /// </summary>
    public const int VERSION = 3;

    public SaveDataGlobal Global = new();
    public SaveDataWorld World = new();

    /// <summary>
    /// The first exact, case-sensitive match wins. A miss or an absent list overwrites the caller's
    /// station with default.
    /// </summary>
    public bool GetSaveStation(string id, ref SaveStation station)
    {
        var stations = World?.Stations;
        if (stations is not null)
        {
            for (var i = 0; i < stations.Count; i++)
            {
                if (!string.Equals(stations[i].id, id, StringComparison.Ordinal)) continue;
                station = stations[i];
                return true;
            }
        }
        station = default;
        return false;
    }

    public bool Validate() => true;
}
