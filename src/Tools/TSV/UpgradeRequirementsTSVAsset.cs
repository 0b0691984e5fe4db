using System.Globalization;
using System.Text;
using Engine.Scene;
using Engine.UI;
using Vantrel.Common.TSV;

namespace Vantrel.Idle;

/// <summary>The requirements that gate station upgrades, kept in a shared sheet: one row per requirement of a level.</summary>
public class UpgradeRequirementsTSVAsset : TSVAsset
{
    public const string ID_KEY = "id";
    public const string NAME_KEY = "name";
    public const string LEVEL_ID_KEY = "level_id";
    public const string REQUIREMENT_ID_KEY = "requirement_id";
    public const string JSON_KEY = "json";

    public List<RequirementItem> Requirements = new();
    public List<StationDef> StationDefs = new();

    [Serializable]
    public class RequirementItem
    {
        /// <summary>The station definition's asset name.</summary>
        public string? name;

        /// <summary>The id of a scene station using the definition, or "none".</summary>
        public string? id;

        public int levelId;
        public int requirementId;
        public Requirement? Requirement;
    }

    public override void ToClipboard()
    {
        var table = new TSVTable(new[] { NAME_KEY, LEVEL_ID_KEY, REQUIREMENT_ID_KEY, JSON_KEY });
        foreach (var item in Requirements)
            table.AddRow(new[]
            {
                item.name,
                item.levelId.ToString(CultureInfo.InvariantCulture),
                item.requirementId.ToString(CultureInfo.InvariantCulture),
                RequirementJson.Serialize(item.Requirement),
            });
        ClipboardUtility.CopyToClipboard(TSVUtil.Stringify(table, "\t"));
    }

    protected override void Process()
    {
        var reader = Read();
        var list = new List<RequirementItem>(reader.Length);
        for (var row = 0; row < reader.Length; row++)
            list.Add(new RequirementItem
            {
                name = reader.Get<string>(NAME_KEY, row),
                levelId = reader.Get<int>(LEVEL_ID_KEY, row),
                requirementId = reader.Get<int>(REQUIREMENT_ID_KEY, row),
                Requirement = RequirementJson.Deserialize(reader.Get<string>(JSON_KEY, row)),
            });
        Requirements = list;
    }

    // Applying never writes back into the station definitions: an import fills this asset's own list.
    public override void Apply() => base.Apply();

    public void FindAndAssign()
    {
        StationDefs = OpenScene.Definitions(OpenScene.Stations());
        Populate();
    }

    public override void Populate()
    {
        var working = OpenScene.Stations();
        var list = new List<RequirementItem>();
        foreach (var def in StationDefs)
        {
            if (def?.Lvls is not { Count: > 0 } levels) continue;
            for (var i = 0; i < levels.Count; i++)
            {
                var requirements = levels[i]?.RequirementsUpgrade;
                if (requirements is null) continue;
                for (var j = 0; j < requirements.Count; j++)
                {
                    // each row of a definition takes the next of its stations; rows past the last get "none"
                    string? id = "none";
                    var at = working.FindIndex(s => ReferenceEquals(s.StationDef, def));
                    if (at >= 0)
                    {
                        id = working[at].Id;
                        working.RemoveAt(at);
                    }
                    list.Add(new RequirementItem { name = def.Name, id = id, levelId = i, requirementId = j, Requirement = requirements[j] });
                }
            }
        }
        Requirements = list;
    }

    /// <summary>A report of the stations whose definitions are not listed and of the listed definitions no station uses.</summary>
    public string TraceMissing(List<Station> unprocessedStations, List<StationDef> unusedDefs)
    {
        var nl = Environment.NewLine;
        var sb = new StringBuilder();
        sb.Append(string.Format(CultureInfo.InvariantCulture, "#Report# - unusedStations: {0}, missingDefs: {1}", unprocessedStations.Count, unusedDefs.Count)).Append(nl);
        sb.Append(nl);
        sb.Append("<color #FF0000>").Append(nl);
        sb.Append("You need to assign all the stations defs found in these Stations:").Append(nl);
        sb.AppendJoin(", ", unprocessedStations.Select(s => s.SceneObject.Name)).Append("</color>").Append(nl);
        sb.Append(nl);
        sb.Append("unusedDefs:").Append(nl);
        sb.AppendJoin(", ", unusedDefs.Select(d => d.Name));
        return sb.ToString();
    }
}
