using System.Globalization;
using Engine.Diagnostics;
using Vantrel.Common.TSV;

namespace Vantrel.Idle;

/// <summary>The price of each station's first upgrade, kept in a shared sheet: one row per station definition.</summary>
public class UpgradeStationDefsTSVAsset : TSVAsset
{
    public const string ID_KEY = "id";
    public const string NAME_KEY = "name";
    public const string COST_KEY = "cost";

    public List<UpgradeCost> Costs = new();
    public List<StationDef> StationDefs = new();

    [Serializable]
    public class UpgradeCost
    {
        /// <summary>The station definition's asset name.</summary>
        public string? name;

        /// <summary>The id of a scene station using the definition, or "none".</summary>
        public string? id;

        /// <summary>The upgrade cost of the definition's first level.</summary>
        public int cost;
    }

    public override void ToClipboard()
    {
        var table = new TSVTable(new[] { ID_KEY, COST_KEY });
        foreach (var item in Costs) table.AddRow(new[] { item.id, item.cost.ToString(CultureInfo.InvariantCulture) });
        ClipboardUtility.CopyToClipboard(TSVUtil.Stringify(table, "\t"));
    }

    protected override void Process()
    {
        var reader = Read();
        var list = new List<UpgradeCost>(reader.Length);
        for (var row = 0; row < reader.Length; row++)
            list.Add(new UpgradeCost { id = reader.Get<string>(ID_KEY, row), cost = reader.Get<int>(COST_KEY, row) });
        Costs = list;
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
        Log.Info("Extracting...");
        var stations = OpenScene.Stations();
        var list = new List<UpgradeCost>();
        foreach (var def in StationDefs)
        {
            if (def?.Lvls is not { Count: > 0 } levels) continue;
            var first = stations.Find(s => ReferenceEquals(s.StationDef, def));
            list.Add(new UpgradeCost { name = def.Name, id = first is null ? "none" : first.Id, cost = levels[0]?.UpgradeCost ?? 0 });
        }
        Costs = list;
    }
}
