using Engine;

namespace Vantrel.Idle;

/// <summary>Drives a desk's animator bool from its waiting line's blocked flag.</summary>
public class DeskAnimator : Component
{
    private Animator? _animator;
    public string? fullParameter;

    protected override void Awake() => _animator = GetComponent<Animator>();

    public void OnQueueBlocked(bool blocked)
    {
        if (!_animator.IsAlive() || string.IsNullOrEmpty(fullParameter)) return;
        _animator!.SetBool(fullParameter, blocked);
    }
}
