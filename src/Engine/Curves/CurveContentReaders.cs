/*
 * Turns content JSON into curves and spline knots, reporting malformed input through the read
 * context. Curve registers ReadCurve from its static constructor. A single bad key rejects the
 * whole curve, whereas CurveJsonConverter skips it.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.Curves;

using Engine.Content;
using Engine.Persistence;

/// <summary>How content reads curves ({ "keys": [[time, value, inTangent, outTangent], ...] }) and spline knots ([x, y, z] or an object).</summary>
internal static class CurveContentReaders
{
    public static Curve? ReadCurve(JToken token, ContentReadContext ctx)
    {
        if (token is not JObject o || o.GetValue("keys", StringComparison.OrdinalIgnoreCase) is not JArray keys)
        {
            ctx.Error(token, $"a curve is {{ \"keys\": [[time, value, inTangent, outTangent], ...] }}, got {ContentJson.Describe(token)}");
            return null;
        }
        var list = new Keyframe[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] is not JArray k || k.Count is < 2 or > 4 || !AllNumbers(k))
            {
                ctx.Error(keys[i], $"a curve key is [time, value, inTangent, outTangent] (tangents may be left out), got {ContentJson.Describe(keys[i])}");
                return null;
            }
            // Tangents left out become 0, so [1, 5] is a key at time 1 with value 5 and flat
            // slopes.
            list[i] = new Keyframe(k[0].Value<float>(), k[1].Value<float>(), k.Count > 2 ? k[2].Value<float>() : 0f, k.Count > 3 ? k[3].Value<float>() : 0f);
        }
        return new Curve(list);
    }

    public static SplineKnot ReadKnot(JToken token, ContentReadContext ctx)
    {
        if (token is JArray) return ctx.Read<Vector3?>(token) is { } p ? new SplineKnot(p) : default;
        if (token is not JObject o)
        {
            ctx.Error(token, $"a spline knot is [x, y, z] or {{ \"Position\", \"TangentIn\", \"TangentOut\", \"Up\" }}, got {ContentJson.Describe(token)}");
            return default;
        }
        // Boxed once so that ReadFields fills the very object unboxed below; passing a SplineKnot
        // variable would box a temporary and lose the fields.
        object knot = default(SplineKnot);
        ctx.ReadFields(knot, o);
        return (SplineKnot)knot;
    }

    /// <summary>
    /// Numbers written as text are refused, including an "Infinity" tangent.
    /// </summary>
    private static bool AllNumbers(JArray a)
    {
        foreach (var v in a)
            if (v.Type is not (JTokenType.Integer or JTokenType.Float)) return false;
        return true;
    }
}
