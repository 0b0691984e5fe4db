using Engine;

namespace Vantrel.Idle;

/// <summary>A renderer and the index of one slot of its material list.</summary>
[Serializable]
public class RendererChannel
{
    public MeshRenderer? Renderer;
    public int Channel;

    /// <summary>Puts the material into the renderer's own list of materials at this slot.</summary>
    public void SetMaterial(Material? material)
    {
        if (!Renderer.IsAlive() || material is null) return;
        var materials = Renderer!.Materials;
        if (Channel < 0 || Channel >= materials.Length) return;
        materials[Channel] = material;
        Renderer.Materials = materials;
    }
}
