using System.Collections;
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The floating pointer over a payable marker or a task object: pops in, bobs, and can hide while the price is out of reach.</summary>
public class Arrow : Poolable
{
    public const float PopTime = 0.2f;

    /// <summary>The visible part; hidden while the station's level wants it hidden for want of money.</summary>
    public SceneObject? model;
    public Vector3 Offset = new(0f, 1f, 0f);

    /// <summary>The arrow's world orientation, Euler degrees.</summary>
    public Vector3 Rotation;
    public bool isFloating = true;
    public float amplitudeY = 0.2f;
    public float freqencyY = 1f;

    /// <summary>Seconds of bobbing so far; a reused arrow bobs on from here.</summary>
    [NotContent] public float time;

    [NotContent] private Station? _station;

    public Station? Station => _station;

    public void Init(Vector3 position, Station? station)
    {
        _station = station;
        Transform.Position = position;
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(Transform, 1f, PopTime).SetEase(Ease.OutBack);
        if (SceneObject.ActiveInHierarchy) StartRoutine(Orient());
        UpdateModel();
    }

    // Set once the frame's placement is done, so a parent moved this frame does not tilt it.
    private IEnumerator Orient()
    {
        yield return Wait.EndOfFrame();
        Utilities.SetGlobalRotation(Transform, Quat.Euler(Rotation));
    }

    protected override void LateUpdate()
    {
        UpdateModel();
        if (!isFloating) return;
        if (model.IsAlive())
            model!.Transform.LocalPosition = new Vector3(Offset.X, Offset.Y + amplitudeY * MathF.Sin(time * freqencyY), Offset.Z);
        time += Time.Delta;
    }

    // Checked every frame rather than once a second: the arrow shows the moment the cash covers the price.
    private void UpdateModel()
    {
        if (!model.IsAlive()) return;
        var show = true;
        if (_station is not null)
        {
            if (!_station.IsAlive()) return;
            if (_station.CurrentLevel is { HideArrowIfNotEnoughMoney: true })
            {
                var left = _station.MoneyLeftToUpgrade;
                var cash = ControllerGame.Level?.ResourceCash?.Amount ?? 0f;
                show = left >= 0f && left <= cash;
            }
        }
        if (model!.ActiveSelf != show) model.SetActive(show);
    }

    public override void Destroy()
    {
        Tweens.Kill(Transform);
        _station = null;
        base.Destroy();
    }

    protected override void OnDestroy() => Tweens.Kill(Transform);
}
