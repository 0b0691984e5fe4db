/*
 * Loops between two states: a wander is armed with a snooze, and the snooze's end calls
 * NewDecision, which arms the next pair. Activity picks the branch, and any value other than EXIT
 * and PET wanders. Petting runs a pet state whose end goes back to wandering.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>The dog wanders, pauses a second and wanders again; the player can pet it, and it sits for a while.</summary>
public class AgentAIDog : AgentAI
{
    private Action? _onPetEnd;
    private Action? _decide;
    private readonly KeptStates<AIState_Wander> _wanders = new();
    private readonly KeptStates<AIState_Snooze> _snoozes = new();
    private readonly KeptStates<AIState_Pet> _pets = new();

    public override void NewDecision()
    {
        var agent = Agent;
        if (agent is null) return;
        switch (Activity)
        {
            case AIActivity.EXIT:
                GoToState(new AIState_WalkTo(ControllerGame.StationManager?.GetStation(stationTagExit, null), new AIState_Exit()));
                ControllerGame.AgentManager?.OnAgentExit(agent);
                break;
            case AIActivity.PET:
                _onPetEnd ??= OnPetEnd;
                GoToState(_pets.Take(this, static () => new AIState_Pet(null)).Set(_onPetEnd));
                break;
            default:
                _decide ??= NewDecision;
                var snooze = _snoozes.Take(this, static () => new AIState_Snooze(null)).Set(_decide);
                GoToState(_wanders.Take(this, static () => new AIState_Wander(null, false)).Set(snooze, false));
                break;
        }
    }

    private void OnPetEnd()
    {
        // Activity still says PET here; deciding without changing it would start the petting
        // again.
        Activity = AIActivity.WANDER;
        NewDecision();
    }
}
