namespace Engine.Audio;

/// <summary>The mixer's groups, each with a volume and an on/off switch.</summary>
public enum AudioCategory
{
    Music = 0,
    Effects = 1,
    Ambience = 2,
}
