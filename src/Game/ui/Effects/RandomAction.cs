using Engine;

/// <summary>On leaving its animation state, picks the next idle action: "action" 0 five times in thirteen, else 1 to 8.</summary>
public class RandomAction : AnimatorStateBehaviour
{
    public const string ActionParameter = "action";

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => animator.SetInteger(ActionParameter, NextAction());

    /// <summary>The next idle action: 0 five times in thirteen, each of 1 to 8 once in thirteen.</summary>
    public static int NextAction() => Math.Max(0, Rng.Range(-4, 9));
}
