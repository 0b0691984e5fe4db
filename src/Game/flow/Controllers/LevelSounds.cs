using Engine;

namespace Vantrel.Idle;

/// <summary>Hands the world's sound set to the scene's level controller, so each world authors it in one object.</summary>
public class LevelSounds : Component
{
    public AudioCollection? Sounds;

    protected override void Awake()
    {
        var level = SceneObject.FindFirst<ControllerLevel>();
        // A sound set authored on the level itself wins.
        if (level is not null && level.AudioCollection is null) level.AudioCollection = Sounds;
    }
}
