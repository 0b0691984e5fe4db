namespace Vantrel.Idle;

/// <summary>The global timings in seconds, fixed when the global controller is made.</summary>
public class Settings
{
    public readonly float SpendTime = 1f;
    public readonly float TransferCashTime = 0.4f;
    public readonly float TransferProductTime = 0.3f;
    public readonly float ProductionRetryTime = 0.5f;
}
