/*
 * Holds a light's settings as content fields behind plain properties and keeps the light listed in
 * the current render world from OnEnable until OnDisable. The setters only store the value and
 * raise no signal, so a reader has to fetch the settings afresh.
 */
namespace Engine.Rendering;

using Engine.Core;
using Engine.Scene;

/// <summary>A directional light (shining along its transform's forward) or a point light with a range.</summary>
public class Light : Component
{
    [Field] private LightType type = LightType.Directional;
    [Field] private Color color = Color.White;
    [Field] private float intensity = 1f;
    [Field] private float range = 10f;

    public LightType Type { get => type; set => type = value; }
    public Color Color { get => color; set => color = value; }
    public float Intensity { get => intensity; set => intensity = value; }
    public float Range { get => range; set => range = value; }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.Lights, this);

    protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Current.Lights, this);
}
