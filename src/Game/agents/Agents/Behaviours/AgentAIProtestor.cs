using Engine;

namespace Vantrel.Idle;

/// <summary>Marches in the protest station's line, served there again and again, until its signs are taken.</summary>
public class AgentAIProtestor : AgentAI
{
    public StationTag? stationTagProtest;

    public override void NewDecision()
    {
        var agent = Agent;
        if (agent is null) return;
        if (Activity == AIActivity.PROTEST)
        {
            var station = ControllerGame.StationManager?.GetStation(stationTagProtest, null);
            if (station is not null)
            {
                GoToState(new AIState_Queue(station, new AIState_Process(station, Station.ProcessType.ACTION)));
                return;
            }
            Activity = AIActivity.EXIT;
        }
        GoToState(new AIState_WalkTo(ControllerGame.StationManager?.GetStation(stationTagExit, null), new AIState_Exit()));
        ControllerGame.AgentManager?.OnAgentExit(agent);
    }
}
