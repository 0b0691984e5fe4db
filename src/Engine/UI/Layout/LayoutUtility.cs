namespace Engine.UI;

using Engine.Scene;

/// <summary>Reads the sizes an object asks of the layout from its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, 0, 0) : Get(rect, 1, 0);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(GetMinSize(rect, axis), Get(rect, axis, 1));

    public static float GetFlexibleSize(RectTransform rect, int axis) => MathF.Max(0, Get(rect, axis, 2));

    /// <summary>Whether layout groups skip this object (inactive, or its layout element says so).</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return true;
        var e = rect.SceneObject.GetComponent<LayoutElement>();
        return e is { IsActiveAndEnabled: true, IgnoreLayout: true };
    }

    // kind: 0 min, 1 preferred, 2 flexible
    private static float Get(RectTransform rect, int axis, int kind)
    {
        var best = 0f;
        var bestPriority = int.MinValue;
        var comps = rect.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            var v = kind switch
            {
                0 => axis == 0 ? e.MinWidth : e.MinHeight,
                1 => axis == 0 ? e.PreferredWidth : e.PreferredHeight,
                _ => axis == 0 ? e.FlexibleWidth : e.FlexibleHeight,
            };
            if (v < 0) continue;
            if (e.LayoutPriority > bestPriority)
            {
                bestPriority = e.LayoutPriority;
                best = v;
            }
            else if (e.LayoutPriority == bestPriority && v > best) best = v;
        }
        return best;
    }
}
