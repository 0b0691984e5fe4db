using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The pooled pointer arrow over a payable marker; it can hide while the price is out of reach.</summary>
public class Arrow : Poolable
{
    public const float PopTime = 0.2f;

    /// <summary>The visible part; hidden while the station's level wants it hidden for want of money.</summary>
    public SceneObject? model;

    private Station? _station;
    private Quaternion _rotation = Quaternion.Identity;

    public Station? Station => _station;

    public void Init(Vector3 position, Station? station)
    {
        _station = station;
        _rotation = Transform.Rotation;
        Transform.Position = position;
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(Transform, 1f, PopTime).SetEase(Ease.OutBack);
        UpdateModel();
    }

    protected override void LateUpdate()
    {
        Transform.Rotation = _rotation;
        UpdateModel();
    }

    private void UpdateModel()
    {
        if (!model.IsAlive()) return;
        var show = true;
        if (_station.IsAlive() && _station!.CurrentLevel is { HideArrowIfNotEnoughMoney: true })
        {
            var left = _station.MoneyLeftToUpgrade;
            var cash = ControllerGame.Level?.ResourceCash?.Amount ?? 0f;
            show = left >= 0f && left <= cash;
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
