/*
 * Plays City Hall's golf game through a PlaySession, with simulated drags and game time. Course
 * resumes a world that has already started, and StepOntoTee then drags the player onto the tee
 * until the game either starts or refuses. The first test follows a full round: control is taken
 * away, the club swings, the ball flies, control returns and the ball comes back. The later tests
 * skip the player and call Hit on the ball directly, to check where it may land and when the cup
 * pays. Golf, Ball and Flag look in the loaded scene, so Course must run first.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Games;

/// <summary>City Hall's putting green: stepping on the tee starts a swing whose events launch the ball; the cup pays its prize onto the pile.</summary>
public sealed class GolfTests
{
    private const string Ream = "e3cade59-3aed-4d4d-b353-3208299b959d";

    private static WorldGameGolf Golf => SceneObject.FindFirst<WorldGameGolf>()!;
    private static GolfBall Ball => Golf.Ball!;
    private static GolfFlag Flag => SceneObject.FindFirst<GolfFlag>()!;

    // City Hall's courtyard green, in a world already started (no intro), with empty hands or a ream in them.
    private static PlaySession Course(bool handsFull = false)
    {
        var save = new SaveData { Global = { WorldId = "cityhall" }, World = SaveDataWorld.CreateDefault("cityhall") };
        // A new world would open on its intro, which would be the player's active game in place of
        // golf.
        save.World.IsNewWorld = false;
        if (handsFull) save.World.Player.carryProductGuids = new List<string> { Ream };
        var s = PlaySession.Resume(save);
        s.Step();
        return s;
    }

    /// <summary>
    /// Starts 2.2 units to the side of the tee and drags left onto it. The wait ends on either
    /// outcome, a running game or the full-hands message, so the caller has to assert which one it
    /// got.
    /// </summary>
    private static void StepOntoTee(PlaySession s)
    {
        var tee = Golf.Transform.Position;
        s.WalkTo(tee + new Vector3(2.2f, 0f, 0f), within: 0.3f);
        s.Press(new Vector2(540, 640));
        // The press gets a frame of its own before the pointer moves, so that the move is read as
        // a drag from that point.
        s.Step();
        s.MovePointer(new Vector2(200, 640));
        s.RunUntil(() => Golf.IsRunning || ControllerGame.Messages!.Shown.Contains(WorldGameGolf.HandsFullMessage), 5f, "the tee to notice the player");
        s.Release();
    }

    [Fact]
    public void Stepping_on_the_tee_walks_the_player_to_swing_the_club_hits_the_ball_and_gives_control_back()
    {
        using var s = Course();
        var golf = Golf;
        var ball = Ball;
        var tee = ball.Transform.Position;
        // A fixed seed makes the launch the same on every run.
        Rng.Seed(7);
        var hand = s.Player.Mover!.Animator!.GetBoneTransform(HumanBone.LeftHand)!;
        // Counted before the game starts, so that the club shows up as one more child of the hand
        // and its removal as a return to this number.
        var inHand = hand.ChildCount;

        StepOntoTee(s);
        Assert.Same(golf, s.Player.ActiveGame);
        Assert.Contains(WorldGameGolf.StartMessage, ControllerGame.Messages!.Shown);
        Assert.True(golf.cameraOverride!.Enabled);

        s.RunUntil(() => golf.swinging, 20f, "the player to reach the tee and swing");
        var teeOff = golf.TeeOffPosition!;
        // Height is left out, as only the place on the ground matters. A dot product above 0.99
        // below means the player faces within about 8 degrees of the tee-off direction.
        Assert.True(Vector3.Distance(Flat(s.PlayerAt), Flat(teeOff.Position)) < 0.1f, $"the player swings from {s.PlayerAt}");
        Assert.True(Vector3.Dot(s.Player.Transform.Forward, teeOff.Forward) > 0.99f, "the player faces down the green");
        Assert.Equal(PlayerMover.ControlMode.NONE, s.Player.Mover!.controlMode);
        Assert.Equal(inHand + 1, hand.ChildCount);

        // a drag during the swing moves nobody
        var standing = s.PlayerAt;
        s.Press(new Vector2(540, 640));
        s.Step();
        // The pointer stays down until the swing has ended, so the joystick is held through all of
        // it and any leak of control would move the player.
        s.MovePointer(new Vector2(540, 300));
        s.RunUntil(() => ball.isHit, 5f, "the swing to hit the ball");
        var launch = ball.rb!.Velocity;
        Assert.InRange(launch.X, -6.5f, -4.5f);
        Assert.InRange(launch.Y, 5f, 7f);
        Assert.InRange(launch.Z, -1f, 1f);
        Assert.Equal(tee, ball.initialPosition);

        s.RunUntil(() => !golf.swinging, 5f, "the swing to end");
        s.Release();
        Assert.True(Vector3.Distance(standing, s.PlayerAt) < 0.01f, "the player moved during the swing");
        // The end of the swing is not the end of the game: the club has left the hand two frames
        // later, but control stays off until the game itself stops.
        s.Step(2);
        Assert.Equal(inHand, hand.ChildCount);
        Assert.Equal(PlayerMover.ControlMode.NONE, s.Player.Mover.controlMode);

        s.RunUntil(() => !golf.IsRunning, 1.2f, "the game to end a second after the swing");
        Assert.Null(s.Player.ActiveGame);
        Assert.Equal(PlayerMover.ControlMode.INPUT, s.Player.Mover.controlMode);
        Assert.False(golf.cameraOverride.Enabled);

        // the ball comes back to the tee, and the player can play again
        s.RunUntil(() => !ball.isHit, 20f, "the ball to come to rest and return");
        // Compared without a tolerance: the ball must be back at exactly its starting point, or it
        // would drift from round to round.
        Assert.Equal(tee, ball.Transform.Position);
        // walking back onto the tee starts another game
        s.Press(new Vector2(540, 640));
        s.Step();
        // This drag goes right, because the player now stands where the swing was made and not on
        // the side from which StepOntoTee approaches.
        s.MovePointer(new Vector2(960, 640));
        s.RunUntil(() => golf.IsRunning, 5f, "the player to step back onto the tee");
        s.Release();
        s.RunUntil(() => ball.isHit, 25f, "the second swing to hit the ball");
        s.RunUntil(() => !golf.IsRunning, 5f, "the second game to end");
        Assert.Equal(PlayerMover.ControlMode.INPUT, s.Player.Mover.controlMode);
        Assert.Empty(s.Warnings);
    }

    [Fact]
    public void A_player_with_full_hands_is_told_so_and_no_game_starts()
    {
        using var s = Course(handsFull: true);
        Assert.Equal(1, s.Carried);

        StepOntoTee(s);
        // Extra frames give a game time to start wrongly before the checks that none did.
        s.Step(5);

        Assert.Contains(WorldGameGolf.HandsFullMessage, ControllerGame.Messages!.Shown);
        Assert.DoesNotContain(WorldGameGolf.StartMessage, ControllerGame.Messages.Shown);
        Assert.Null(s.Player.ActiveGame);
        Assert.False(Golf.IsRunning);
        Assert.Equal(PlayerMover.ControlMode.INPUT, s.Player.Mover!.controlMode);
    }

    /// <summary>
    /// The first value only names the case in the failure message. Offsets are measured from the
    /// flag's position, so the rows do not depend on where the green lies in the world.
    /// </summary>
    public static TheoryData<string, Vector3, int> Landings => new()
    {
        // where the ball is dropped (from the cup), and the prize the pile gets
        { "into the cup", new Vector3(0f, 0.3f, 0f), 400 },
        { "on the flat of the green", new Vector3(4f, 0.2f, 2f), 0 },
        { "off the green", new Vector3(14f, 0.3f, 0f), 0 },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_ball_comes_back_to_the_tee_wherever_it_stops_and_only_the_cup_pays(string where, Vector3 fromCup, int prize)
    {
        using var s = Course();
        var ball = Ball;
        var tee = ball.Transform.Position;
        var pile = ControllerGame.GetMoneyStack("golf_prize")!;
        Assert.Same(pile, Flag._moneyStack);

        // Hit marks the ball as in play; without it the wait below would end at once. Its launch
        // is then overwritten, so the ball simply falls from rest at the chosen spot.
        ball.Hit();
        ball.rb!.Position = Flag.Transform.Position + fromCup;
        ball.rb.Velocity = Vector3.Zero;
        s.RunUntil(() => !ball.isHit, 20f, $"the ball dropped {where} to return");

        Assert.Equal(tee, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.rb.Velocity);
        // The pile is read a while after the ball's return, so that a prize still on its way is
        // counted, and a wrongly paid one too.
        s.Run(1.5f);
        Assert.Equal(prize, pile.Money);
        Assert.Equal(prize > 0 ? 1 : 0, Flag.HoleCount);
    }

    [Fact]
    public void A_launched_ball_sometimes_drops_into_the_cup()
    {
        using var s = Course();
        var ball = Ball;
        const int swings = 40;
        // Each swing has its own seed, 1000 to 1039, so the 40 launches differ but repeat on every
        // run. Between 1 and 20 of them must drop: the cup can be hit, but not by most swings.
        for (var i = 0; i < swings; i++)
        {
            Rng.Seed(1000 + i);
            ball.Hit();
            s.RunUntil(() => !ball.isHit, 30f, $"swing {i} to come back");
        }
        Assert.InRange(Flag.HoleCount, 1, swings / 2);
    }

    /// <summary>
    /// Drops the height, so that distances are measured along the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
