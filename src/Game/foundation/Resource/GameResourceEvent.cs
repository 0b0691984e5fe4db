using Engine;
using Vantrel.Utils;

/// <summary>An authorable event carrying the changed resource.</summary>
[Serializable]
public class GameResourceEvent : GameEvent<GameResource>
{
}
