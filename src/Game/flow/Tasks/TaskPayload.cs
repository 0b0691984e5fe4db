namespace Vantrel.Idle;

/// <summary>A small value record a task can carry.</summary>
[Serializable]
public class TaskPayload
{
    public string? valueString;
    public int valueInt;
    public float valueFloat;

    public TaskPayload()
    {
    }

    public TaskPayload(string str) => valueString = str;

    public override string ToString() => $"valueString:{valueString} valueInt:{valueInt} valueFloat:{valueFloat}";
}
