using Engine;

/// <summary>A station's level change: the new level and whether it was bought by an upgrade.</summary>
[Serializable]
public class StationLevelChangeEvent : GameEvent<int, bool>
{
}
