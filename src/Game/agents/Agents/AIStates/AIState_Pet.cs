using Engine;

namespace Vantrel.Idle;

/// <summary>The dog sits while it is petted, gets up, and then calls back.</summary>
public class AIState_Pet : AIState
{
    public float time = 4f;
    public float timeExiting = 1.2f;
    private readonly Action? _callback;
    public bool exiting;
    public ChainBendConstraint? spineAnimator;
    public Tween spineTween;

    public AIState_Pet(Action? callback) => _callback = callback;

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
    }

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
    }

    public override AIState? StateRun(AgentAI agent) => null;

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
    }
}
