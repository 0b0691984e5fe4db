using System.Numerics;
using Engine;
using Vantrel.Idle;

/// <summary>A fixed front place of a waiting line (a chair, a counter place) with its seat values.</summary>
public class StationQueueSlot : Component
{
    public Engine.Events.GameEvent OnAgentApproaching = new();

    [NotContent] public int Index;

    [Field] private bool _isSitting = false;
    public float delaySitting;
    public Vector3 offset;
    public bool Immovable;

    public bool IsSitting => _isSitting;

    public float DelaySitting => delaySitting;

    public void StartAgentApproach(Agent? agent) => OnAgentApproaching.Invoke();
}
