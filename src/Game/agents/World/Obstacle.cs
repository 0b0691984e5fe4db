using Engine;

namespace Vantrel.Idle;

/// <summary>A trigger in the player's way: walking into it makes the player stumble and drop the stack, once.</summary>
public class Obstacle : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<Player>() is not { } player) return;
        player.OnObstacleHit(this);
        SceneObject.SetActive(false);
    }
}
