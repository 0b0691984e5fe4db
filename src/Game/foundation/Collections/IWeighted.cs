namespace Vantrel.Utils;

/// <summary>An item of a weighted random choice.</summary>
public interface IWeighted
{
    int Weight { get; }
}
