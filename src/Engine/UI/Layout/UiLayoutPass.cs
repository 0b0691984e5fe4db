namespace Engine.UI;

using Engine.Scene;

/// <summary>
/// The layout pass of one canvas tree: per axis (x, then y) the controllers first work out sizes bottom-up, then
/// size and place top-down; a size fitter on an object runs before the group that arranges its children.
/// </summary>
internal static class UiLayoutPass
{
    public static void Run(Transform root)
    {
        for (var axis = 0; axis < 2; axis++)
        {
            CalculateInput(root, axis);
            SetLayout(root, axis);
        }
    }

    private static void CalculateInput(Transform t, int axis)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) CalculateInput(children[i], axis);
        var comps = t.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController c && comps[i].IsActiveAndEnabled) c.CalculateLayoutInput(axis);
    }

    private static void SetLayout(Transform t, int axis)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var comps = t.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.SetLayout(axis);
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController c and not ContentSizeFitter && comps[i].IsActiveAndEnabled) c.SetLayout(axis);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) SetLayout(children[i], axis);
    }
}
