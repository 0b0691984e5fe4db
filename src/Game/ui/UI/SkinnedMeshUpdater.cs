using Engine;

namespace Vantrel.Idle;

/// <summary>Swaps a character model's look for another's while the skeleton already in the scene stays.</summary>
public class SkinnedMeshUpdater : Component
{
    public const string NoRendererLog = "Look change on {0}: no active skinned renderer below it to take the new look";

    /// <summary>
    /// The first active skinned renderer below this object takes the new renderer's parts and materials, bound by bone
    /// name to the bones under this object.
    /// </summary>
    public void UpdateMeshRenderer(SkinnedRenderer? newMeshRenderer)
    {
        if (newMeshRenderer is null) return;
        var own = FirstActiveRenderer();
        if (own is null)
        {
            Log.Warning(string.Format(NoRendererLog, ScenePathResolver.GetScenePath(this)), this);
            return;
        }
        if (own == newMeshRenderer) return;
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
