namespace Vantrel.Idle;

/// <summary>What a worker does when another agent walks into it.</summary>
public interface IWorkerCollision
{
    void OnCollision(Agent worker, Agent other);
}
