namespace Engine.Audio;

/// <summary>A sound the game plays by name (an ambience, a named effect): which clip, in which category, how.</summary>
public sealed class AudioItemDef
{
    public string Name = "";
    public string Clip = "";
    public AudioCategory Category = AudioCategory.Effects;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
}
