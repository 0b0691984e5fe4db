using Engine;

namespace Vantrel.Idle;

/// <summary>The status bubble over an agent: it follows the agent's activity and, while gathering, its order.</summary>
public class AgentBubble : Component
{
    private Agent? _agent;
    private AgentAI? _ai;
    private bool _followsOrder;

    public Agent? Agent => _agent;

    /// <summary>Whether the bubble lists the agent's order.</summary>
    public bool ShowsOrder => _followsOrder;

    public void Init(Agent agent)
    {
        Release();
        _agent = agent;
        _ai = agent.AgentAI;
        if (_ai is not null)
        {
            _ai.OnActivityChange.AddListener(OnActivityChanged);
            _ai.OnAIStateChanged.AddListener(OnStateChanged);
        }
        HideImmediately();
    }

    public void OnActivityChanged(AgentAI.AIActivity activity)
    {
        var gather = activity == AgentAI.AIActivity.GATHER;
        if (gather == _followsOrder || _agent is null) return;
        _followsOrder = gather;
        if (gather) _agent.OnOrderUpdated.AddListener(OnOrderUpdated);
        else _agent.OnOrderUpdated.RemoveListener(OnOrderUpdated);
    }

    private void OnStateChanged()
    {
    }

    private void OnOrderUpdated()
    {
    }

    public void Hide(float delay)
    {
        if (!SceneObject.ActiveSelf) return;
        if (delay <= 0f)
        {
            SceneObject.SetActive(false);
            return;
        }
        Tweens.Scale(Transform, 0f, 0.3f).SetDelay(delay).OnComplete(HideImmediately);
    }

    public void HideImmediately()
    {
        Tweens.Kill(Transform);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (_ai is not null)
        {
            _ai.OnActivityChange.RemoveListener(OnActivityChanged);
            _ai.OnAIStateChanged.RemoveListener(OnStateChanged);
        }
        if (_followsOrder && _agent is not null) _agent.OnOrderUpdated.RemoveListener(OnOrderUpdated);
        _followsOrder = false;
        _ai = null;
        _agent = null;
    }
}
