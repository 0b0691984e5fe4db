using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>How producers move products: inputs flying into a station, and new products appearing at its output point.</summary>
public static class ProductFlights
{
    [ThreadStatic] private static PosDir? s_inputPlace;

    /// <summary>An input's last jump: to the station's input point (else its origin) under <paramref name="holder"/>, then gone.</summary>
    public static void TransferAndDestroy(Station station, Transform holder, Product? product, float delay)
    {
        if (product is null) return;
        var point = station.InputPoint;
        // The jump reads its place when it starts and keeps none of it.
        var target = s_inputPlace ??= new PosDir();
        if (point is null)
        {
            target.position = Vector3.Zero;
            target.rotation = Quaternion.Identity;
            target.scale = station.Transform.LocalScale;
        }
        else
        {
            target.position = station.Transform.InverseTransformPoint(point.Transform.Position);
            target.rotation = point.Transform.Rotation;
            target.scale = point.Transform.LocalScale;
        }
        product.TransferProduct(holder, target, delay, -1f).OnComplete(product.ConsumeOnLanding);
    }

    /// <summary>Makes one product of the kind, placed at the station's output point when it has one.</summary>
    public static Product? Create(Station station, ProductDef kind, out bool atOutputPoint)
    {
        atOutputPoint = false;
        if (kind.Template is null)
        {
            Log.Warning(string.Format("{0}: Product {1} has no template", station, kind), station);
            return null;
        }
        var product = ProductPool.Make(kind, station.Transform)!;
        var point = station.OutputPoint;
        if (point is null) return product;
        atOutputPoint = true;
        var pointTransform = point.Transform;
        product.Transform.LocalScale = pointTransform.LocalScale;
        product.Transform.Position = pointTransform.Position;
        product.Transform.Rotation = Utilities.GetGlobalHierachyRotation(pointTransform, null) * pointTransform.LocalRotation;
        return product;
    }

    /// <summary>The world position products leave from: the output point, else the station.</summary>
    public static Vector3 OutputPosition(Station station)
    {
        var point = station.OutputPoint;
        return point is null ? station.Transform.Position : point.Transform.Position;
    }

    /// <summary>Among the stations that accept the kind, the one holding most of it; the first of equals.</summary>
    public static Station? InputStationWithProduct(List<Station>? stations, ProductDef? product)
    {
        if (stations is null) return null;
        Station? best = null;
        var bestCount = -1;
        for (var i = 0; i < stations.Count; i++)
        {
            var s = stations[i];
            if (!s.IsAlive() || s.CurrentLevel is null || !s.CurrentLevel.Accepts(product)) continue;
            var count = s.Shelf.IsAlive() ? s.Shelf!.GetProductCount(product) : 0;
            if (count <= bestCount) continue;
            best = s;
            bestCount = count;
        }
        return best;
    }
}
