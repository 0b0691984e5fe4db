namespace Engine.Animation;

/// <summary>
/// Code attached to a controller state. The controller holds an authored instance; every animator gets its own copy
/// (fields copied the way content sets them), so listeners never leak between animators.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    /// <summary>The state became the current or the next state.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }

    /// <summary>Every animator tick while the state plays, with its normalised time.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state) { }

    /// <summary>The animator left the state (its last frame of playing, blend-out included).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}
