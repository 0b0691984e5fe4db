namespace Vantrel.Idle;

/// <summary>Whether a place's rotation applies relative to the parent (Local) or in the world (Global).</summary>
public enum ProductRotation
{
    Local = 0,
    Global = 1,
}
