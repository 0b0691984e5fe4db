using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>A bubble that stands in the world over something: pops in and out with a scale tween.</summary>
public class WorldBubble : Component
{
    public const float ShowTime = 0.8f;
    public const float HideTime = 0.3f;

    public Vector3 targetScale = Vector3.One;

    private bool _shown;
    private bool _known;
    private readonly Action _hide;

    public WorldBubble() => _hide = () => SceneObject.SetActive(false);

    public bool IsShown => _known ? _shown : SceneObject.ActiveSelf;

    /// <summary>Nothing when already so; showing pops it in after the delay, hiding shrinks it away and then switches it off.</summary>
    public void SetActive(bool active, float delay)
    {
        if (IsShown == active) return;
        _known = true;
        _shown = active;
        Tweens.Kill(this);
        if (active)
        {
            SceneObject.SetActive(true);
            Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(Transform, targetScale, ShowTime).SetEase(Ease.OutElastic).SetDelay(delay).SetId(this);
        }
        else Tweens.Scale(Transform, Vector3.Zero, HideTime).SetEase(Ease.InBack).SetDelay(delay).SetId(this).OnComplete(_hide);
    }
}
