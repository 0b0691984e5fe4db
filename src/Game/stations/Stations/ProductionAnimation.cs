using Engine;

namespace Vantrel.Idle;

/// <summary>The animated part of a model whose production state paces a unit of production.</summary>
public class ProductionAnimation : Component
{
    public static readonly int PRODUCTION = Animator.StringToHash("Production");
    public static readonly int PRODUCTION_FACTOR = Animator.StringToHash("ProductionFactor");

    private Animator? _animator;
    private ProductionAnimationBehaviour? _animationBehaviour;
    private Action? _onCompleted;

    public bool IsCompleted { get; private set; }

    /// <summary>Whether the animator's production state reports its end; without that the animation cannot pace.</summary>
    public bool HasBehaviour => _animationBehaviour is not null;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _animationBehaviour = _animator?.GetBehaviour<ProductionAnimationBehaviour>();
        if (_animationBehaviour is null)
        {
            Log.Error("No animation component found on " + ScenePathResolver.GetScenePath(SceneObject), SceneObject);
            return;
        }
        _onCompleted ??= OnAnimatorProductionEnd;
        _animationBehaviour.OnCompleted.AddListener(_onCompleted);
    }

    protected override void OnDestroy()
    {
        if (_animationBehaviour is not null && _onCompleted is not null) _animationBehaviour.OnCompleted.RemoveListener(_onCompleted);
    }

    public void SetEstimatedTime(float time)
    {
        if (_animationBehaviour is null || !_animator.IsAlive()) return;
        _estimatedTime = time;
        _animator!.SetFloat(PRODUCTION_FACTOR, _animationBehaviour.CalculateProductionFactor(time));
    }

    private float _estimatedTime = -1f;

    public void ProductionBegin()
    {
        IsCompleted = false;
        // A unit without time has nothing to animate: it is done at once.
        if (_estimatedTime == 0f || !_animator.IsAlive())
        {
            IsCompleted = true;
            return;
        }
        _animator!.SetTrigger(PRODUCTION);
    }

    public void OnAnimatorProductionEnd() => IsCompleted = true;
}
