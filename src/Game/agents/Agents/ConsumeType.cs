namespace Vantrel.Idle;

/// <summary>Whether a demand rule is used up: never, the first time it is chosen, or the first time it fails.</summary>
public enum ConsumeType
{
    NONE = 0,
    CONSUME_ON_PASS = 1,
    CONSUME_ON_FAIL = 2,
}
