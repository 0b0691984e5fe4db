/*
 * Plays the intro of a new world through a PlaySession and checks that the player always ends up
 * with the joystick and a visible interface. The main test follows the order of events: the camera
 * shot with the interface hidden, the bubble, the walk to the load position, then the fade back
 * in. Its times are all measured from one start value, so the steps between them must keep their
 * order. The other tests cover a loaded world, a missing load position and a walk that cannot
 * move. Their scene changes go in through prepare, which has to act before the intro begins.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Games;

/// <summary>A new world opens on its intro scene; a loaded world does not, and the player always gets the joystick back.</summary>
public sealed class WorldIntroTests
{
    private static WorldGameIntro Intro => SceneObject.FindFirst<WorldGameIntro>()!;

    /// <summary>How opaque the toasts and the task rows are drawn, every group above them counted.</summary>
    private static (float Toasts, float Tasks) GuidanceAlpha() => (ShownAlpha(ControllerGame.Messages!), ShownAlpha(ControllerGame.TaskManager!));

    /// <summary>
    /// Multiplies the alpha of each active canvas group from the part up to the root, so two nested
    /// groups at 0.5 give 0.25, and one group at 0 hides everything below it. Disabled groups do
    /// not count. A group that ignores its parents still adds its own alpha, but ends the climb.
    /// </summary>
    private static float ShownAlpha(Component part)
    {
        var alpha = 1f;
        for (var t = part.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Engine.UI.CanvasGroup>() is not { IsActiveAndEnabled: true } group) continue;
            alpha *= group.Alpha;
            if (group.IgnoreParentGroups) break;
        }
        return alpha;
    }

    [Theory]
    [InlineData(PlaySession.Maple, true)]
    [InlineData(PlaySession.Maple, false)]
    [InlineData("cityhall", true)]
    [InlineData("square", true)]
    public void A_new_world_plays_its_intro_with_the_timings_then_hands_the_joystick_back(string world, bool withBubble)
    {
        // The bubble is removed in prepare, since the intro is already running when NewGame
        // returns. A null bubble must shorten the intro, not break it.
        using var s = PlaySession.NewGame(world, withIntro: true, prepare: withBubble ? null : static _ => Intro.bubble = null);
        var intro = Intro;
        var player = s.Player;
        var mover = player.Mover!;
        var ui = ControllerGame.UI!.UI!;
        // Taken before any further frame runs, because every time range below is counted from
        // here.
        var start = Time.Now;
        var door = player.Transform.Position;

        // at once: the intro is the running game, its shot is on, the interface gone and the joystick dead
        Assert.Same(intro, player.ActiveGame);
        Assert.True(intro.cameraOverride!.Enabled);
        Assert.Equal(0f, ui.Alpha);
        Assert.Equal((0f, 0f), GuidanceAlpha());
        Assert.Equal(PlayerMover.ControlMode.NONE, mover.controlMode);
        Assert.Equal(1f, player.LookAtCameraRig!.Weight);

        // a drag meanwhile walks nobody
        s.Drag(new Vector2(540, 640), new Vector2(540, 1000), frames: 30, release: false);
        // The drag is still held here, as release is false, so this checks a joystick in use and
        // not one just let go.
        Assert.True(Vector3.Distance(door, player.Transform.Position) < 0.01f, $"the player moved to {player.Transform.Position} during the intro");
        s.Release();

        if (withBubble)
        {
            var bubble = intro.bubble!;
            s.RunUntil(() => bubble.SceneObject.ActiveSelf, 2f, "the bubble to pop up");
            // The bubble is due about 0.7 s after the start; the range leaves room for a few
            // frames.
            Assert.InRange(Time.Now - start, 0.68f, 0.75f);
            s.Run(0.55f);
            Assert.Equal(0.01f, bubble.LocalScale.X, 4);
            s.RunUntil(() => !bubble.SceneObject.ActiveSelf, 5f, "the bubble to go");
            Assert.InRange(Time.Now - start, 3.98f, 4.05f);
        }

        // the view returns and after 0.2 s the walk to the working place begins; the interface stays hidden meanwhile
        s.RunUntil(() => !intro.cameraOverride.Enabled, 6f, "the intro shot to end");
        Assert.Equal(0f, player.LookAtCameraRig.Weight);
        s.RunUntil(() => mover.controlMode == PlayerMover.ControlMode.NAVMESH, 2f, "the walk to begin");
        // With the bubble gone at about 4 s, the walk starts 0.2 s later, at about 4.2. Without a
        // bubble the whole course is 0.3 s shorter, so the walk starts at about 3.9.
        Assert.InRange(Time.Now - start, withBubble ? 4.18f : 3.88f, withBubble ? 4.25f : 3.95f);
        Assert.Equal(0f, ui.Alpha);

        var load = SceneObject.FindWithTag(Player.LoadPositionTag)!.Transform.Position;
        s.RunUntil(() => player.ActiveGame is null, 30f, "the intro to end");
        // The walk may stop a little short of the spot, so up to 0.6 along the ground is accepted.
        Assert.True(Vector3.Distance(Flat(player.Transform.Position), Flat(load)) < 0.6f, $"the player stopped at {player.Transform.Position}, not at {load}");
        Assert.Equal(PlayerMover.ControlMode.INPUT, mover.controlMode);
        Assert.False(intro.IsRunning);

        // the interface fades back in over 0.3 s
        Assert.InRange(ui.Alpha, 0f, 0.2f);
        s.Run(0.15f);
        Assert.InRange(ui.Alpha, 0.3f, 0.95f);
        s.Run(0.2f);
        Assert.Equal(1f, ui.Alpha);
        Assert.Equal((1f, 1f), GuidanceAlpha());

        // and the joystick walks the player again
        var at = player.Transform.Position;
        // The same upward drag that moved nobody during the intro must now move the player, which
        // shows that the input itself works.
        s.Drag(new Vector2(540, 640), new Vector2(540, 1000), frames: 20);
        Assert.True(Vector3.Distance(at, player.Transform.Position) > 0.5f, "a drag after the intro did not walk the player");
        Assert.Empty(s.Warnings);
    }

    [Fact]
    public void A_loaded_world_opens_without_its_intro()
    {
        var save = new SaveData { Global = { WorldId = PlaySession.Maple }, World = SaveDataWorld.CreateDefault(PlaySession.Maple) };
        // This flag alone decides the case: the record is otherwise the default one for the world.
        save.World.IsNewWorld = false;
        using var s = PlaySession.Resume(save);

        Assert.Null(s.Player.ActiveGame);
        Assert.False(Intro.IsRunning);
        Assert.False(Intro.cameraOverride!.Enabled);
        Assert.Equal(PlayerMover.ControlMode.INPUT, s.Player.Mover!.controlMode);
        Assert.Equal(1f, ControllerGame.UI!.UI!.Alpha);
    }

    [Fact]
    public void Without_a_place_to_walk_to_the_intro_says_so_once_and_gives_control_back()
    {
        // Changing the tag makes the search for the load position find nothing, while the rest of
        // the scene stays as it is.
        using var s = PlaySession.NewGame(withIntro: true, prepare: static _ => SceneObject.FindWithTag(Player.LoadPositionTag)!.Tag = "Untagged");
        var door = s.PlayerAt;

        s.RunUntil(() => s.Player.ActiveGame is null, 10f, "the intro to end");
        // 0.4 s outlasts the 0.3 s fade, so the interface can be expected at full alpha.
        s.Run(0.4f);

        // Exactly one matching warning may be logged; a repeat in each frame would fail here.
        Assert.Single(s.Warnings, e => e.Message == WorldGameIntro.NoLoadPositionLog);
        Assert.Equal(PlayerMover.ControlMode.INPUT, s.Player.Mover!.controlMode);
        Assert.True(Vector3.Distance(door, s.PlayerAt) < 0.01f);
        Assert.Equal(1f, ControllerGame.UI!.UI!.Alpha);
        Assert.False(Intro.cameraOverride!.Enabled);
    }

    [Fact]
    public void A_walk_to_the_working_place_that_cannot_get_there_still_ends_there_and_the_intro_goes_on()
    {
        // A locked path follower cannot move the player, so the walk never arrives by itself and
        // the intro has to end it.
        using var s = PlaySession.NewGame(withIntro: true,
            prepare: static _ => SceneObject.FindFirst<Player>()!.GetComponent<Engine.Navigation.PathFollower>()!.Locked = true);
        var load = SceneObject.FindWithTag(Player.LoadPositionTag)!.Transform.Position;

        s.RunUntil(() => s.Player.ActiveGame is null, 10f, "the intro to end");
        s.Run(0.4f);

        // Much tighter than the 0.6 allowed after a real walk: with the follower locked, the
        // player can only be this close by being placed on the spot.
        Assert.True(Vector3.Distance(Flat(s.PlayerAt), Flat(load)) < 0.05f, $"the player stopped at {s.PlayerAt}, not at {load}");
        Assert.Equal(PlayerMover.ControlMode.INPUT, s.Player.Mover!.controlMode);
        Assert.False(Intro.IsRunning);
        Assert.Equal(1f, ControllerGame.UI!.UI!.Alpha);
        Assert.Empty(s.Warnings);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
