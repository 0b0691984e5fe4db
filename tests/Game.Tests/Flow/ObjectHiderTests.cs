/*
 * Tests the component that shows or hides its target objects when tagged colliders enter and
 * leave. The trigger callbacks are called directly, so no physics step is involved, and the
 * visible states are noted along the way and asserted together at the end.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Flow;

public class ObjectHiderTests
{
    /// <summary>
    /// Opens the inherited trigger callbacks to the test.
    /// </summary>
    private sealed class Hider : ObjectHider
    {
        public void Enter(Collider c) => OnTriggerEnter(c);
        public void Exit(Collider c) => OnTriggerExit(c);
    }

    private static Collider Tagged(string tag)
    {
        var obj = new SceneObject(tag) { Tag = tag };
        return obj.AddComponent<SphereCollider>();
    }

    [Fact]
    public void Tagged_colliders_hide_the_targets_while_inside_and_each_exit_shows_them()
    {
        using var host = new FlowHost();
        var roof = new SceneObject("Roof");
        var wall = new SceneObject("Wall");
        var obj = new SceneObject("Hider");
        // Kept inactive while the fields are set, so that waking happens with the finished setup
        // when it is activated below.
        obj.SetActive(false);
        var hider = obj.AddComponent<Hider>();
        hider.VisibleOnAwake = true;
        hider.Targets.AddRange(new[] { roof, wall });
        hider.triggeredBy = "Player";
        hider.ActionOnEnter = ObjectHider.Action.HIDE_TARGETS;
        hider.ActionOnExit = ObjectHider.Action.SHOW_TARGETS;
        // Hidden on purpose: only then does a visible roof prove that waking showed it.
        roof.SetActive(false);
        obj.SetActive(true);
        var player = Tagged("Player");
        var dog = Tagged("Player");
        var guest = Tagged("Guest");

        var shownAtStart = roof.ActiveSelf && wall.ActiveSelf;
        hider.Enter(guest);
        var afterGuest = roof.ActiveSelf;
        hider.Enter(player);
        hider.Enter(dog);
        var whileInside = roof.ActiveSelf || wall.ActiveSelf;
        // The dog is still inside, yet this exit shows the targets: colliders inside are not
        // counted.
        hider.Exit(player);

        Assert.True(shownAtStart);
        Assert.True(afterGuest);
        Assert.False(whileInside);
        Assert.True(roof.ActiveSelf && wall.ActiveSelf);
    }
}
