/*
 * Shows or hides one icon with a scale animation and turns it to the camera. The station asks for
 * a state through SetActive as often as it likes, and only a change starts a tween and the sound.
 * Hiding ends in OnHidden, which switches the object off once the shrinking is done.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>A status icon over a station (shelf empty or full, guests waiting, activation needed) that faces the camera.</summary>
public class StationBubble : Component
{
    public enum StationBubbleType
    {
        NONE = 0,
        SHELF_EMPTY = 1,
        SHELF_NOT_EMPTY = 2,
        SHELF_FULL = 3,
        QUEUE_EMPTY = 4,
        QUEUE_NOT_EMPTY = 5,
        ACTIVATION_EMPTY = 6,
        SLOTS_FULL = 7,
        SLOTS_MORE_THAN_1 = 8,
    }

    private const float ShowTime = 0.8f;
    private const float HideTime = 0.3f;

    /// <summary>
    /// The state last asked for, which turns false as soon as hiding begins, while the icon is
    /// still shrinking.
    /// </summary>
    private bool _shown;
    private Camera? MainCamera;
    private Vector3 _targetScale = new(0.01f);
    [Field] private StationBubbleType _type = StationBubbleType.NONE;
    public AudioSource? audioClip;

    private Action? _onHidden;

    public StationBubbleType Type => _type;

    public bool IsShown => _shown;

    protected override void Awake()
    {
        MainCamera = Camera.Main;
        _targetScale = new Vector3(0.01f);
    }

    /// <summary>Hides the bubble at once; the state last asked for stays.</summary>
    public void Init() => SceneObject.SetActive(false);

    public void SetActive(bool active, float delay)
    {
        if (IsDestroyed || active == _shown) return;
        _shown = active;
        // Showing and hiding drive the same scale, so the running tween must end first; a hide
        // left running would reach OnHidden and switch off an icon that was just asked to show.
        Tweens.Kill(Transform);
        if (active)
        {
            SceneObject.SetActive(true);
            if (audioClip.IsAlive()) audioClip!.Play();
            Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(Transform, _targetScale, ShowTime).SetDelay(delay).SetEase(Ease.OutElastic);
            return;
        }
        if (audioClip.IsAlive()) audioClip!.Stop();
        // The delegate is kept after the first hide, so later ones allocate no new one.
        _onHidden ??= OnHidden;
        Tweens.Scale(Transform, 0f, HideTime).SetDelay(delay).SetEase(Ease.InBack).OnComplete(_onHidden);
    }

    private void OnHidden()
    {
        Transform.LocalScale = _targetScale;
        SceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        // Looks the camera up again once the known one is gone, for instance after it was
        // destroyed.
        if (!MainCamera.IsAlive()) MainCamera = Camera.Main;
        if (MainCamera.IsAlive()) CameraFacing.Face(Transform, MainCamera!);
    }

    protected override void OnDestroy() => Tweens.Kill(Transform);
}
