namespace Vantrel.Idle;

/// <summary>Declared for the format, never built or stored.</summary>
public struct SaveOrder
{
    public List<string>? productGuids;
    public List<int>? productCounts;
    public List<bool>? productAll;
}
