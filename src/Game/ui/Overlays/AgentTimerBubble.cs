using Engine;

namespace Vantrel.Idle;

/// <summary>The patience timer over an agent: shown while the agent is being served at a station.</summary>
public class AgentTimerBubble : Component
{
    private Agent? _agent;
    private AgentAI? _ai;

    public Agent? Agent => _agent;

    public void Init(Agent agent)
    {
        Release();
        _agent = agent;
        _ai = agent.AgentAI;
        _ai?.OnAIStateChanged.AddListener(OnStateChanged);
        SceneObject.SetActive(false);
    }

    /// <summary>Whether the timer is up: the agent is being served at a station.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    private void OnStateChanged()
    {
        var serving = _ai?.CurrentAIState is AIState_Process;
        if (serving != SceneObject.ActiveSelf) SceneObject.SetActive(serving);
    }

    public void Destroy()
    {
        Release();
        Tweens.Kill(Transform);
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        _ai?.OnAIStateChanged.RemoveListener(OnStateChanged);
        _ai = null;
        _agent = null;
    }
}
