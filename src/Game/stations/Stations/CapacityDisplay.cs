namespace Vantrel.Idle;

/// <summary>What a shelf's capacity sign shows; the bits combine.</summary>
[Flags]
public enum CapacityDisplay
{
    NONE = 0,
    ICON = 2,
    PROGRESS = 4,
    PROGRESS_FULL = 8,
    FULL = 16,
}
