/*
 * Checks a content folder and returns the problems found as a list, changing nothing. Run first
 * tests each station, upgrade, guest and truck asset against its bounds, then has CheckIds go
 * through the stations of each scene. Both passes add to the same list, in ordinal order of path
 * and scene name, so repeated runs report in the same order.
 */
using Engine.Content;
using Engine.Scene;
using Vantrel.Idle;

namespace Vantrel.Tools;

/// <summary>
/// Flags station and spawner content that would leave a station useless or the world crowded in play: numbers outside
/// the bounds a designer may give (see content/README.md), and in each scene a station without an Id or with another's.
/// </summary>
public static class StationContentCheck
{
    public static List<ContentError> Run(string contentRoot)
    {
        var found = new List<ContentError>();
        var db = new ContentDatabase(contentRoot, logErrors: false);
        var paths = new List<string>(db.AssetPaths);
        paths.Sort(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            // With repair off, the bounds checks only report. Assets of other types give null and
            // are skipped.
            var problems = db.Asset(path) switch
            {
                StationDef def => StationDefBounds.Check(def, repair: false),
                StationUpgradeDef track => StationDefBounds.Check(track, repair: false),
                AgentGuestSpawn guests => SpawnBounds.Check(guests, repair: false),
                TruckSpawn trucks => SpawnBounds.Check(trucks, repair: false),
                _ => null,
            };
            if (problems is null) continue;
            var file = db.AssetFile(path) ?? path;
            foreach (var (at, message) in problems) found.Add(new ContentError(file, at, message));
        }
        var scenes = new List<string>(db.SceneNames);
        scenes.Sort(StringComparer.Ordinal);
        foreach (var scene in scenes) CheckIds(db, scene, found);
        return found;
    }

    private static void CheckIds(ContentDatabase db, string scene, List<ContentError> found)
    {
        var file = $"scenes/{scene}.scene.json";
        // Created anew per scene, so two scenes may share an Id. Case is ignored: "Mill" and
        // "mill" clash.
        var seen = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var root in db.BuildDetached(scene))
            foreach (var station in root.GetComponentsInChildren<Station>(includeInactive: true))
            {
                var at = PathOf(station.Transform);
                // Empty Ids are reported but not remembered, so they do not count as duplicates of
                // each other. TryAdd keeps the first holder, so a third station with the same Id
                // is also told of the first.
                if (string.IsNullOrEmpty(station.Id)) found.Add(new ContentError(file, at, "a station needs an Id: without one its level is never saved and no requirement can name it"));
                else if (!seen.TryAdd(station.Id, at)) found.Add(new ContentError(file, at, $"the station Id \"{station.Id}\" is also the Id of {seen[station.Id]} (Ids are matched ignoring case)"));
            }
    }

    /// <summary>
    /// Builds the path from the root down by recursion: a station Mill under the root World gives
    /// "/World/Mill".
    /// </summary>
    private static string PathOf(Transform t) => t.Parent is null ? "/" + t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;
}
