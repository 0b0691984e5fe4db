using Engine;

namespace Vantrel.Idle;

/// <summary>A renderer and the index of one slot of its material list.</summary>
[Serializable]
public class RendererChannel
{
    public MeshRenderer? Renderer;
    public int Channel;
}
