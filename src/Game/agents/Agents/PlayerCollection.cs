using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The world's player characters; an id that matches none falls back to the first.</summary>
public class PlayerCollection : GuidAsset
{
    [Serializable]
    public class PlayerCharacter
    {
        public struct PlayerSpeach
        {
            public AudioClip? AudioClip;
            public string? animationId;
        }

        public string? Id;
        public string? Name;
        public string? Description;
        public bool Selectable;
        public Sprite? image;
        public SkinnedRenderer? renderer;
        public List<AudioClip>? audioChange;
        public List<PlayerSpeach>? speach;
        public List<AudioClip>? audioPet;
    }

    public Sprite? Flag;
    public List<PlayerCharacter> Players = new();

    /// <summary>The character with the id (ignoring case), else the first character; none only for an empty list.</summary>
    public PlayerCharacter? GetCharacter(string? id)
    {
        if (Players is null || Players.Count == 0) return null;
        for (var i = 0; i < Players.Count; i++)
            if (Players[i] is { } character && string.Equals(character.Id, id, StringComparison.InvariantCultureIgnoreCase))
                return character;
        return Players[0];
    }

    public PlayerCharacter? GetRandom() => Utilities.GetRandom(Players);
}
