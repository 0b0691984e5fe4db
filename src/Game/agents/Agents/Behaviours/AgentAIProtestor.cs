/*
 * Makes one plan per decision: while Activity is PROTEST, a place in the station's queue followed
 * by an ACTION process, else the walk to the exit. Nothing here changes PROTEST after a serving,
 * so the next decision joins the line again. BouncerCollision breaks the loop by setting EXIT and
 * calling NewDecision once the last sign is gone.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>Marches in the protest station's line, served there again and again, until its signs are taken.</summary>
public class AgentAIProtestor : AgentAI
{
    public StationTag? stationTagProtest;

    private readonly KeptStates<AIState_Queue> _queues = new();
    private readonly KeptStates<AIState_Process> _processes = new();
    private readonly KeptStates<AIState_WalkTo> _walks = new();
    private readonly KeptStates<AIState_Exit> _exits = new();

    internal override bool Reuse(AgentAI asset)
    {
        // A subclass on either side is refused, since only this class's own field is copied after
        // the base ones.
        if (GetType() != typeof(AgentAIProtestor) || asset.GetType() != typeof(AgentAIProtestor)) return false;
        ReuseBase(asset);
        stationTagProtest = ((AgentAIProtestor)asset).stationTagProtest;
        return true;
    }

    public override void NewDecision()
    {
        var agent = Agent;
        if (agent is null) return;
        if (Activity == AIActivity.PROTEST)
        {
            var station = ControllerGame.StationManager?.GetStation(stationTagProtest, null);
            if (station is not null)
            {
                var process = _processes.Take(this, static () => new AIState_Process(null, Station.ProcessType.UNDEFINED)).Set(station, Station.ProcessType.ACTION);
                GoToState(_queues.Take(this, static () => new AIState_Queue(null, null)).Set(station, process));
                return;
            }
            // Without a station the protestor falls through to the way out below.
            Activity = AIActivity.EXIT;
        }
        var exit = ControllerGame.StationManager?.GetStation(stationTagExit, null);
        var leave = _exits.Take(this, static () => new AIState_Exit());
        GoToState(_walks.Take(this, exit, static at => new AIState_WalkTo(at, null)).Set(exit, leave));
        ControllerGame.AgentManager?.OnAgentExit(agent);
    }
}
