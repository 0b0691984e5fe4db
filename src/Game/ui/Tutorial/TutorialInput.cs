using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The hint layer shown while a new world waits for the player's first drag of the joystick.</summary>
public class TutorialInput : BaseBehaviour
{
    public string? id;

    public void BeginTutorial() => SceneObject.SetActive(true);

    public void EndTutorial() => SceneObject.SetActive(false);
}
