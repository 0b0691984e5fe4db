namespace Vantrel.Idle;

/// <summary>A typed value that stations and agents add to; kept for the run, never saved.</summary>
public class StatDef : GuidAsset
{
    public enum StatType
    {
        INTEGER = 0,
        FLOAT = 1,
        STRING = 2,
        BOOLEAN = 3,
    }

    public StatType Type;
    public int valueInt;
    public float valueFloat;
    public string? valueString;
    public bool valueBool;

    public void Add(int amount) => valueInt += amount;
}
