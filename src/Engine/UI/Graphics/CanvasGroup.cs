namespace Engine.UI;

using Engine.Core;
using Engine.Scene;

/// <summary>
/// Controls a whole subtree: its alpha multiplies every graphic below; with interactable off no control below
/// reacts; with blocks-raycasts off pointers pass through it. Groups above count too unless this one ignores them.
/// </summary>
public class CanvasGroup : Component
{
    [Field] private float alpha = 1f;
    [Field] private bool interactable = true;
    [Field] private bool blocksRaycasts = true;
    [Field] private bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>Whether the groups above an object (and on it) let its controls react.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
