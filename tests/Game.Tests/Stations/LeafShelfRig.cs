/*
 * Builds a one-level station around a shelf, so that tests can stack products without any authored
 * asset. Build assembles the model and the definition, lets the caller adjust the shelf, and runs
 * Init last; the private constructor makes it the only way in. Add and Kinds then work on the
 * shelf that the started station reports.
 */
using System.Numerics;
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.Stations;

/// <summary>A station with one level whose model holds a shelf, built in code: stocks, curves or slots, a sign.</summary>
public sealed class LeafShelfRig
{
    private LeafShelfRig(Station station)
    {
        Station = station;
    }

    public Station Station { get; }
    /// <summary>
    /// Asked of the station on every use, and only valid after Init, which Build has run before a
    /// rig exists.
    /// </summary>
    public StationShelf Shelf => Station.Shelf!;
    public StationLevel Level => Station.CurrentLevel!;

    /// <summary>Straight curves along +X from the shelf's origin, one per length, stacked 1 apart in z.</summary>
    public static List<SplineCurve> Straight(params float[] lengths)
    {
        var curves = new List<SplineCurve>();
        for (var i = 0; i < lengths.Length; i++)
            curves.Add(SplineCurve.Through(SplineMode.Linear, false, new Vector3(0, 0, i), new Vector3(lengths[i], 0, i)));
        return curves;
    }

    public static LeafShelfRig Build(FoundationHost f, Action<StationShelf, SceneObject>? configure = null, List<SplineCurve>? curves = null,
        bool sign = false, params ProductEntity[] stocks)
    {
        var model = SceneObject.Create("Model", f.Templates.Transform);
        model.AddComponent<StationModel>();
        var shelfObject = SceneObject.Create("Shelf", model.Transform);
        // Null curves leave the shelf without a Spline component at all, as the slot tests want
        // it.
        if (curves is not null) shelfObject.AddComponent<Spline>().Curves.AddRange(curves);
        var shelf = shelfObject.AddComponent<StationShelf>();
        if (sign) SceneObject.Create("Sign", shelfObject.Transform).AddComponent<SignMax>();
        // Runs before Init, so the stack mode, slots or jitter set here are in place when the
        // station starts.
        configure?.Invoke(shelf, shelfObject);

        var level = new StationLevel { Model = model.GetComponent<StationModel>(), Stocks = stocks.ToList(), CapacityDisplay = CapacityDisplay.PROGRESS };
        var definition = new StationDef { Lvls = new List<StationLevel> { level } };
        var station = new SceneObject("Station").AddComponent<Station>();
        station.Id = "shelf_station";
        station.StationDef = definition;
        station.Init();
        return new LeafShelfRig(station);
    }

    /// <summary>
    /// The default size of 0.1 is what puts product i at 0.1 * i on a straight curve in the tests.
    /// </summary>
    public Product Add(ProductDef kind, float size = 0.1f)
    {
        var product = LeafFixture.MakeProduct(kind, null, size);
        Shelf.AddProduct(product);
        return product;
    }

    /// <summary>
    /// Names come in stacking order, the bottom product first.
    /// </summary>
    public List<string> Kinds()
    {
        var names = new List<string>();
        foreach (var p in Shelf.Products) names.Add(p.Definition!.Name);
        return names;
    }
}
