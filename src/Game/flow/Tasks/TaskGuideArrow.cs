using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The guide at the player's feet: each frame it stands where the player stands, turns toward its parent and fades near it.</summary>
public class TaskGuideArrow : Component
{
    public MeshRenderer? _renderer;

    /// <summary>The horizontal distances over which the guide fades in.</summary>
    public Range FadeRange = new(2f, true);

    [NotContent] private Color _color = Color.White;

    protected override void Awake()
    {
        if (_renderer.IsAlive()) _color = _renderer!.SharedMaterial.Color;
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    protected override void LateUpdate()
    {
        if (ControllerGame.Player is { } player) Transform.Position = player.Transform.Position;
        var parent = Transform.Parent;
        if (parent is null) return;
        var here = Transform.Position;
        var there = parent.Position;
        var forward = new Vector3(there.X - here.X, 0f, there.Z - here.Z);
        Transform.Rotation = Quat.LookRotation(forward, Vector3.UnitY, Transform.Rotation);
        if (!_renderer.IsAlive()) return;
        var factor = FadeFactor(forward.LengthSquared(), FadeRange);
        var color = _color;
        // A negative factor means "too close": hidden, never wrapped round to opaque.
        color.A = Math.Clamp(_color.A * factor, 0f, 1f);
        _renderer!.Material.Color = color;
    }

    /// <summary>0..1 across the fade range; with an empty range 1 beyond it and -1 inside it.</summary>
    public static float FadeFactor(float distanceSquared, Range range)
    {
        var a = range.min * range.min;
        var b = range.max * range.max;
        if (b > a) return Math.Clamp((distanceSquared - a) / (b - a), 0f, 1f);
        return distanceSquared >= a ? 1f : -1f;
    }
}
