using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>A product in the world, owned by the shelf or carrier it sits in; placed at once or by a jump.</summary>
public class Product : Component
{
    public const float JumpPower = 2f;

    public float size = 0.1f;
    public ProductDef? Definition;

    private Sequence seq;
    private Action? _onEndAnimation;

    /// <summary>The pooled body the product walks in; none for a product made as a plain copy of its template.</summary>
    internal ProductBody? Body;

    /// <summary>What a jump that consumes the product ends with: its body goes back to the pool, or the product goes.</summary>
    internal Action ConsumeOnLanding => Body.IsAlive() ? Body!.Consume : DestroyOnLanding;

    private Action DestroyOnLanding
    {
        get
        {
            var consumed = SceneObject;
            return () => SceneObject.Destroy(consumed);
        }
    }

    /// <summary>True from the start of a jump until its last step; layout passes leave the product alone meanwhile.</summary>
    public bool IsAnimating { get; private set; }

    private Quaternion KindRotation => Definition is null ? Quaternion.Identity : Quat.Euler(Definition.Rotation);

    public void UpdatePosition(Vector3 position, Quaternion rotation, ProductRotation productRotation)
    {
        if (IsAnimating) return;
        var target = KindRotation * Quat.Sanitize(rotation);
        switch (productRotation)
        {
            case ProductRotation.Global:
                Transform.LocalPosition = position;
                Transform.Rotation = target;
                break;
            case ProductRotation.Local:
                Transform.SetLocalPositionAndRotation(position, target);
                break;
        }
    }

    public void MoveProduct(Transform targetParent, PosDir destination)
    {
        IsAnimating = false;
        seq = default;
        Tweens.Kill(Transform);
        Transform.SetParent(targetParent, true);
        UpdatePosition(destination.position, destination.rotation, destination.productRotation);
        Transform.LocalScale = Vector3.One;
    }

    public Sequence TransferProduct(Transform targetParent, PosDir destination, float delay, float time)
    {
        if (time < 0f) time = DefaultTransferTime;
        IsAnimating = true;
        Tweens.Kill(Transform);
        Transform.SetParent(targetParent, true);

        // The jump ends at R × Q while an instant placement uses Q × R; the next relayout settles the difference.
        var end = Quat.Sanitize(destination.rotation) * KindRotation;
        var rotate = destination.productRotation == ProductRotation.Local
            ? Tweens.LocalRotate(Transform, end, time)
            : Tweens.Rotate(Transform, end, time);

        _onEndAnimation ??= Body.IsAlive() ? Body!.EndAnimation : OnEndAnimation;
        seq = Tweens.Sequence()
            .Append(Tweens.Jump(Transform, destination.position, JumpPower, 1, time))
            .Insert(0f, Tweens.Scale(Transform, Vector3.One, time))
            .Insert(0f, rotate)
            .Insert(time / 2f, Tweens.Scale(Transform, destination.scale, time / 2f))
            .Append(Tweens.PunchScale(Transform, Vector3.UnitY * 0.5f, 1.5f * time, 10, 1f))
            .AppendCallback(_onEndAnimation)
            .SetDelay(delay);
        return seq;
    }

    private static readonly Settings DefaultSettings = new();

    private static float DefaultTransferTime => (Controller.Instance is null ? DefaultSettings : Controller.Settings).TransferProductTime;

    internal void EndAnimation() => OnEndAnimation();

    /// <summary>Stops a jump and every tween on the product at once, as its destruction would.</summary>
    internal void StopMoving()
    {
        IsAnimating = false;
        if (seq.IsPlaying) seq.Kill();
        seq = default;
        Tweens.Kill(Transform);
    }

    private void OnEndAnimation()
    {
        seq = default;
        IsAnimating = false;
    }

    protected override void OnDestroy()
    {
        if (seq.IsPlaying) seq.Kill();
        seq = default;
        Tweens.Kill(Transform);
    }
}
