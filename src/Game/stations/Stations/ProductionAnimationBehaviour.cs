using Engine;

namespace Vantrel.Idle;

/// <summary>On the production state: scales the state so its reference clip lasts the estimated time, and reports leaving it.</summary>
public class ProductionAnimationBehaviour : AnimatorStateBehaviour
{
    public static readonly int PRODUCTION_FACTOR = Animator.StringToHash("ProductionFactor");

    public AnimationClip? _referenceClip;
    [NotContent] public float _clipLength;
    [NotContent] public Engine.Events.GameEvent OnCompleted = new();

    public float CalculateProductionFactor(float estimatedTime)
    {
        _clipLength = _referenceClip?.Length ?? 0f;
        if (MathF.Abs(_clipLength) < MathF.Max(1e-6f * MathF.Abs(_clipLength), 8f * float.Epsilon)) return 1f;
        if (estimatedTime <= 0f) return 1f;
        return _clipLength / estimatedTime;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => OnCompleted.Invoke();
}
