namespace Vantrel.Idle;

/// <summary>Who walks: the kinds are bits, so level masks can allow several.</summary>
[Flags]
public enum AgentType
{
    ANY = -1,
    NONE = 0,
    PLAYER = 1,
    GUEST = 2,
    WORKER = 4,
}
