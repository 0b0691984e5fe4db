/*
 * Makes a separate draw for each listed slot, so slots on one object can end up with different
 * materials.
 */
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>Gives each of its renderers' slots a material drawn by weight, once, on its first frame.</summary>
public class MaterialRandomizer : Component
{
    public List<RendererChannel> Renderers = new();
    public List<MaterialWeight> Materials = new();

    public const string NoRendererLog = "Material randomizer on {0}: slot entry {1} has no renderer; it keeps its material";

    protected override void Start()
    {
        // With either list empty the authored materials stay, and no warning is logged.
        if (Renderers.Count == 0 || Materials.Count == 0) return;
        for (var i = 0; i < Renderers.Count; i++)
        {
            var entry = Renderers[i];
            if (entry is null || !entry.Renderer.IsAlive())
            {
                Log.Warning(string.Format(NoRendererLog, ScenePathResolver.GetScenePath(this), i), this);
                continue;
            }
            var drawn = Utilities.GetRandomFromWeights(Materials, 0);
            // A draw that yields nothing, or an entry whose material is unset, leaves the slot as
            // it was.
            if (drawn?.Material is { } material) entry.SetMaterial(material);
        }
    }
}
