/*
 * Sits the agent's body down on entry, then lets elapsed time drive two steps in StateRun: getting
 * up, and later invoking the callback. StateRun returns no next state, so moving the agent on is
 * left to the callback or other outside code. The spine constraint's weight is held at 0 while
 * sitting and blended back to 1 on getting up.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>The dog sits while it is petted, gets up, and then calls back.</summary>
public class AIState_Pet : AIState
{
    /// <summary>
    /// Delay plus blend make 1.2 s, matching the default timeExiting, so the spine is back at about
    /// the time the callback falls due.
    /// </summary>
    public const float SpineDelay = 1f;
    public const float SpineTime = 0.2f;

    public float time = 4f;
    public float timeExiting = 1.2f;
    private Action? _callback;
    public bool exiting;
    public ChainBendConstraint? spineAnimator;
    public Tween spineTween;

    public AIState_Pet(Action? callback) => _callback = callback;

    /// <summary>Makes a kept pet ready for another plan, as a new one would be.</summary>
    public AIState_Pet Set(Action? callback)
    {
        // Changed values of time and timeExiting carry over to the next plan.
        _callback = callback;
        exiting = false;
        return this;
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        exiting = false;
        var body = agent.Agent;
        if (body is null) return;
        spineAnimator = body.GetComponentInChildren<ChainBendConstraint>(true);
        if (spineAnimator is not null) spineAnimator.Weight = 0f;
        body.SetAnimationParameter(Agent.ParamSitting, true, 0f, Vector3.Zero);
    }

    /// <summary>
    /// Stops a blend still waiting or running, so it can't write the weight after the state is
    /// left.
    /// </summary>
    public override void StateExit(AgentAI agent, AIState? nextState) => spineTween.Kill();

    public override AIState? StateRun(AgentAI agent)
    {
        var seconds = TimeInState.TotalSeconds;
        if (!exiting)
        {
            if (seconds > time) GetUp(agent.Agent);
            return null;
        }
        // With the defaults this is due past 4 + 1.2 = 5.2 s, counted from entry and not from
        // getting up.
        if (seconds > time + timeExiting) _callback?.Invoke();
        return null;
    }

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
    }

    private void GetUp(Agent? body)
    {
        exiting = true;
        body?.SetAnimationParameter(Agent.ParamSitting, false, 0f, Vector3.Zero);
        if (spineAnimator is null) return;
        spineTween = Tweens.To(spineAnimator, static s => s.Weight, static (s, v) => s.Weight = v, 1f, SpineTime).SetDelay(SpineDelay);
    }
}
