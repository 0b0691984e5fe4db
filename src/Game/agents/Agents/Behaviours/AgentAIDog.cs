using Engine;

namespace Vantrel.Idle;

/// <summary>The dog wanders, pauses a second and wanders again; the player can pet it, and it sits for a while.</summary>
public class AgentAIDog : AgentAI
{
    [NotContent] private Action? _onPetEnd;
    [NotContent] private Action? _decide;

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
                GoToState(new AIState_Pet(_onPetEnd));
                break;
            default:
                _decide ??= NewDecision;
                GoToState(new AIState_Wander(new AIState_Snooze(_decide), false));
                break;
        }
    }

    private void OnPetEnd()
    {
        Activity = AIActivity.WANDER;
        NewDecision();
    }
}
