using Engine;

/// <summary>An authorable event with (int, int) arguments.</summary>
[Serializable]
public class IntIntEvent : GameEvent<int, int>
{
}
