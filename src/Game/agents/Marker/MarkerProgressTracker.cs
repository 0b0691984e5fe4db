namespace Vantrel.Idle;

/// <summary>One payment into a marker, from where it started to where it ended.</summary>
public class MarkerProgressTracker
{
    public Station? Station;
    public MarkerUpgrade? Marker;
    public float startAmount;
    public float endAmount;
    public bool completed;

    public float SpendAmount => endAmount - startAmount;
}
