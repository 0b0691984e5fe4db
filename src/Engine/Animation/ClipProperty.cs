namespace Engine.Animation;

using Engine.Core;

/// <summary>What a clip track drives on its target object.</summary>
public enum ClipProperty
{
    LocalPosition = 0,
    LocalRotation = 1,
    LocalScale = 2,
    Active = 3,
    /// <summary>A float field or property of a component, named by type and member ("CanvasGroup", "Alpha").</summary>
    Float = 4,
    /// <summary>A colour field or property of a component ("Image", "Color"; "MeshRenderer", "Material.Color").</summary>
    Color = 5,
    /// <summary>The clip's root-motion position (model space); not written to any object.</summary>
    RootPosition = 6,
    /// <summary>The clip's root-motion rotation (Euler degrees, model space); not written to any object.</summary>
    RootRotation = 7,
}
