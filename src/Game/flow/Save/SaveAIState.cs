namespace Vantrel.Idle;

/// <summary>Declared for the format, never built or stored.</summary>
public struct SaveAIState
{
    public string? Type;
    public bool isSuccessfull;
}
