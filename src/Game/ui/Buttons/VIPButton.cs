namespace Vantrel.Idle;

/// <summary>The side button shown while the VIP is being served, counting down its patience; a click shows the VIP.</summary>
public class VIPButton : AgentSideButton
{
    public bool IsInited { get; private set; }

    protected override bool Accepts(Agent agent) => agent.AgentAI is AgentAIVIP;

    protected override float CountdownTotal => _agent?.SpawnItem?.PatienceInQueue ?? 0f;

    public override void Init()
    {
        base.Init();
        IsInited = true;
        Hide(false);
    }

    public new void Destroy()
    {
        base.Destroy();
        IsInited = false;
    }
}
