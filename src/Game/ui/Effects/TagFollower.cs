using Engine;

namespace Vantrel.Idle;

/// <summary>Points the virtual camera on its object at the first object with a tag, once, when it is made.</summary>
public class TagFollower : Component
{
    public new string? Tag;

    protected override void Awake()
    {
        var camera = GetComponent<VirtualCamera>();
        if (camera is null) return;
        var target = string.IsNullOrEmpty(Tag) ? null : SceneObject.FindWithTag(Tag);
        camera.Follow = target?.Transform;
    }
}
