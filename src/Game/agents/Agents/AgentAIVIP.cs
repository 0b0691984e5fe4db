/*
 * Runs a VIP through a shorter plan than a guest's, using the static helpers of AgentAIGuest,
 * which make new states for it on each plan. Gathering always goes to the station tagged
 * stationTagWait, whichever product is missing, and a covered order leads to COMPLETE without desk
 * or checkout. Reuse is not overridden, so a released copy is not taken up again.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>The VIP's decisions: collect the order at the one waiting station, then leave.</summary>
public class AgentAIVIP : AgentAI
{
    /// <summary>
    /// Set when gathering and not changed by the other branches, so a VIP still has it while
    /// pausing and leaving.
    /// </summary>
    public const float PriorityGather = 50f;

    public StationTag? stationTagWait;
    [NotContent] public int snoozeCount;

    private Action? _decide;

    public override void Init(Agent agent)
    {
        base.Init(agent);
        _decide ??= NewDecision;
        snoozeCount = 0;
    }

    public override void NewDecision()
    {
        var agent = Agent;
        if (!agent.IsAlive()) return;
        switch (Activity)
        {
            case AIActivity.GATHER:
                Gather(agent!);
                break;
            case AIActivity.COMPLETE:
                AgentAIGuest.Leave(this);
                ControllerGame.AgentManager?.OnAgentCompleted(agent!);
                snoozeCount = 0;
                break;
            case AIActivity.EXIT:
                AgentAIGuest.Leave(this);
                ControllerGame.AgentManager?.OnAgentExit(agent!);
                snoozeCount = 0;
                break;
            case AIActivity.RECEIVE:
                snoozeCount = 0;
                // Nothing follows a VIP's READ, so a VIP whose order has been brought goes home served.
                if (AgentAIGuest.MissingProduct(agent!) is null) NewActivity(AIActivity.COMPLETE);
                else AgentAIGuest.Pause(this, _decide);
                break;
            // READ, PAY and SNOOZE end here too: the count is cleared and the current state keeps
            // running.
            default:
                snoozeCount = 0;
                break;
        }
    }

    private void Gather(Agent agent)
    {
        AgentAIGuest.SetPriority(agent, PriorityGather);
        var product = AgentAIGuest.MissingProduct(agent);
        if (product is null)
        {
            NewActivity(AIActivity.COMPLETE);
            snoozeCount = 0;
            return;
        }
        // Comes before the station search so that a VIP already being served does not join the
        // queue again for its next product.
        if (AgentAIGuest.TryServeAgain(this, product)) return;
        var station = ControllerGame.StationManager?.GetStation(stationTagWait, null);
        if (station is null)
        {
            AgentAIGuest.NoStation(this, ref snoozeCount, _decide);
            return;
        }
        AgentAIGuest.QueueAt(this, station, Station.ProcessType.COLLECT);
        snoozeCount = 0;
    }
}
