/*
 * Sets up to three bools and skips each one whose parameter name is empty; endEvent, cleared on
 * entry, lets the end bool be set only once per stay in the state.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>Sets animator bools when its state is entered, has played once through, and is left.</summary>
public class SetBoolOnExit : AnimatorStateBehaviour
{
    public string? enter_parameter;
    public bool enter_stateToSet;
    public string? end_parameter;
    public bool end_stateToSet;
    [NotContent] public bool endEvent;
    public string? exit_parameter;
    public bool exit_stateToSet;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        endEvent = false;
        if (!string.IsNullOrEmpty(enter_parameter)) animator.SetBool(enter_parameter, enter_stateToSet);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state)
    {
        // NormalizedTime reaches 1 after one full play, so a state left earlier than that skips
        // the end bool.
        if (endEvent || string.IsNullOrEmpty(end_parameter) || state.NormalizedTime < 1f) return;
        endEvent = true;
        animator.SetBool(end_parameter, end_stateToSet);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
        if (!string.IsNullOrEmpty(exit_parameter)) animator.SetBool(exit_parameter, exit_stateToSet);
    }
}
