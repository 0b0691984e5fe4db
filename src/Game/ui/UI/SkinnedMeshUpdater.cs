using Engine;

namespace Vantrel.Idle;

/// <summary>Swaps a character model's look for another's while the skeleton already in the scene stays.</summary>
public class SkinnedMeshUpdater : Component
{
    /// <summary>
    /// The first active skinned renderer below this object takes the new renderer's parts and materials, bound by bone
    /// name to the bones under this object.
    /// </summary>
    public void UpdateMeshRenderer(SkinnedRenderer? newMeshRenderer)
    {
        if (newMeshRenderer is null) return;
        var own = FirstActiveRenderer();
        if (own is null || own == newMeshRenderer) return;
        own.UpdateSkin(newMeshRenderer, Transform);
    }

    private SkinnedRenderer? FirstActiveRenderer()
    {
        var renderers = GetComponentsInChildren<SkinnedRenderer>(false);
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i].Enabled) return renderers[i];
        return null;
    }
}
