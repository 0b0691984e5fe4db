namespace Vantrel.Idle;

/// <summary>What a hired worker does with what it fetches.</summary>
public enum AgentWorkerType
{
    TRANSFER_BETWEEN_STATIONS = 0,
    DELIVER_TO_GUESTS = 1,
    DOG = 2,
    ACTIONEER = 3,
}
