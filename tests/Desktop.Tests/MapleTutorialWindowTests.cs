/*
 * One test follows a new game's opening from the first task's row to the guide on the floor, and
 * its steps build on each other, so their order matters. RunUntil draws frames until the game
 * reaches a state and throws if it does not, after which shots and asserts check what is on
 * screen. Drag works the mouse through Xdo commands sent to the window. The two Count overloads
 * measure a colour inside a display rectangle and teal around a world point, and Flat drops height
 * for comparisons on the ground.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// Maple Ward's tutorial opening in the window, played with the real mouse: the first task's row and the drag hand,
/// the camera on the printer's pad under its arrow, then the guide on the floor leading the player there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MapleTutorialWindowTests
{
    /// <summary>
    /// Window pixels from the top left. Drag offsets count upwards, so their Y is subtracted from
    /// this one.
    /// </summary>
    private static readonly Vector2 SteerFrom = new(270, 640);
    private const float FullDrag = 150f;
    private const float SlowDrag = 38f;

    // The guidance colours: the row's navy pill and the hand's cream.
    private static readonly Color Navy = Color.FromHex("#264653");
    private static readonly Color Cream = Color.FromHex("#FFFAF0");

    private readonly WindowFixture _window;

    public MapleTutorialWindowTests(WindowFixture window) => _window = window;

    [InputFact]
    public void A_new_office_shows_the_first_task_and_the_hand_pans_to_the_pad_under_its_arrow_and_guides_the_player_there()
    {
        using var logs = Log.Capture();
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = "maple", IsNewGame = true }, World = SaveDataWorld.CreateDefault("maple") });
        var player = ControllerGame.Player!;
        var tasks = ControllerGame.TaskManager!;
        var focus = ControllerGame.Tutorial!;
        var window = Xdo.WindowByTitle();

        // the first row pops in under the experience bar, hidden with the rest of the display while the intro runs
        RunUntil(() => tasks.Items.Count == 1 && tasks.Items[0]._canvasGroup!.Alpha >= 1f, 3f, "the first task's row");
        var row = tasks.Items[0];
        Assert.Equal("Build the flyer printer", row._text!.Value);
        // Found by its child name and kept for two checks: drawn before the first drag, inactive
        // after it.
        var hand = ControllerGame.Instance!.TutorialInput!.SceneObject.Transform.Find("Hand")!.GetComponent<Image>()!;

        // the camera pans to the printer's pad, where the task's arrow bobs
        var pad = SceneObject.FindAll<TaskObject>(includeInactive: true).Single(o => o.Id == "to_printer");
        // Waits for the focus and for the end of the camera's blend, so the shot is not taken
        // mid-pan. With no camera brain the pattern is false and the wait goes on.
        RunUntil(() => focus.IsFocused() && ControllerGame.CameraBrain is { IsBlending: false }, 4f, "the camera on the pad");
        Assert.Same(pad.Transform, focus.cameraFocus!.Follow);
        var arrow = pad.GetComponentInChildren<Arrow>()!;
        var panned = _window.Shoot(frames: 2, path: ShotPath("maple-tutorial-pad-arrow.png"));
        Assert.True(Count(panned, arrow.model!.Transform.Position, 40) > 150, "the teal arrow over the pad");
        RunUntil(() => !focus.IsFocused() && ControllerGame.CameraBrain is { IsBlending: false }, 5f, "the camera back on the player");

        // the intro walks the player in through the door, which slides open for whoever comes near
        var door = SceneObject.FindAll<DoorHandler>().Single(d => d.SceneObject.Name == "DoorWest");
        // Keeps the furthest the hinge has slid in any polled frame, since the door may have
        // closed again by the time the player is handed over.
        var opened = 0f;
        RunUntil(() =>
        {
            opened = MathF.Max(opened, door.Hinge!.LocalPosition.X);
            // Input control alone is not enough: the player must also have stopped and be past the
            // Z of -10, or the drag below would start during the walk in.
            return player.Mover!.controlMode == PlayerMover.ControlMode.INPUT && !player.Mover.IsMoving && player.Transform.Position.Z > -10f;
        }, 25f, "the intro to hand the player over");
        Assert.True(opened > 1.5f, $"the door slid {opened} open");

        // with the display back, the row shows under the experience bar and the hand waits for the first drag
        RunUntil(() => ControllerGame.UI!.UI!.Alpha >= 1f, 2f, "the display to fade back in");
        var opening = _window.Shoot(frames: 2, path: ShotPath("maple-tutorial-row.png"));
        Assert.True(Count(opening, row.rectTransform!, Navy) > 2000, "the row's pill is drawn");
        Assert.True(Count(opening, hand.RectTransform, Cream) > 300, "the drag hand is drawn");

        // the first drag sends the hand away; the guide at the player's feet points the way to the pad
        Drag(window, new Vector2(-40f, FullDrag), seconds: 0.8f);
        Assert.False(hand.SceneObject.ActiveInHierarchy);
        var guide = pad.guide!;
        Assert.True(guide.SceneObject.ActiveInHierarchy);
        var floor = _window.Shoot(frames: 2, path: ShotPath("maple-tutorial-guide.png"));
        // A point 2.2 units ahead of the guide and just above the floor, taken through its
        // transform so that it turns with the guide.
        var chevron = guide.Transform.TransformPoint(new Vector3(0f, 0.06f, 2.2f));
        Assert.True(Count(floor, chevron, 30) > 60, "the guide chevron on the floor");
        var toward = Vector3.Normalize(Flat(pad.Transform.Position - guide.Transform.Position));
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.99
        // allows a level guide to be about 8 degrees off.
        Assert.True(Vector3.Dot(Flat(guide.Transform.Forward), toward) > 0.99f, "the guide points at the pad");

        // Looks back over the whole run, boot included, because the capture began before the scene
        // was cleared.
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors);
    }

    private static int Count(ScreenImage shot, RectTransform rect, Color colour)
    {
        // Counts over the whole rectangle, so a caller's threshold depends on the size of the
        // element.
        var r = rect.GetScreenRect();
        return PixelAssert.Count(shot, (int)r.X, (int)r.Y, (int)r.XMax, (int)r.YMax, c => PixelAssert.Distance(c, colour) < 0.12f);
    }

    // Lit teal in the world: the arrows' shading varies, their hue does not.
    private static int Count(ScreenImage shot, Vector3 world, int half)
    {
        // Projects through the camera as it is now, so call this before the camera moves on from
        // the shot.
        var at = Camera.Main!.WorldToScreenPoint(world);
        return PixelAssert.Count(shot, (int)at.X - half, (int)at.Y - half, (int)at.X + half, (int)at.Y + half, PixelAssert.IsTeal);
    }

    private void WalkWithMouse(string window, Player player, Vector3 place, float within)
    {
        place.Y = 0f;
        var mover = player.Mover!;
        var corners = new List<Vector3>();
        var was = Flat(player.Transform.Position);
        var started = Time.Now;
        Xdo.Run($"mousemove --window {window} {SteerFrom.X} {SteerFrom.Y} mousedown 1");
        try
        {
            var replanAt = 0f;
            while (true)
            {
                _window.Backend.Frame();
                var at = Flat(player.Transform.Position);
                var left = Vector3.Distance(at, place);
                // Speed measured from the last frame's movement; a frame with no elapsed time
                // counts as standing still instead of dividing by zero.
                var pace = Time.Delta > 0f ? Vector3.Distance(at, was) / Time.Delta : 0f;
                was = at;
                // Lets go once the player would coast the rest of the way. At full speed this is
                // the braking distance v²/2a: a speed of 4 and a deceleration of 8 give 1 unit.
                if (left <= within || left <= pace * mover.Speed / (2f * mover.Decceleration)) break;
                if (Time.Now - started > 40f) throw new TimeoutException($"the player did not reach {place}: it stands at {at}");
                if (Time.Now - started >= replanAt)
                {
                    corners.Clear();
                    // Without a path the list holds only the place itself, so the loop below finds
                    // no corner and the player heads straight there.
                    if (!Nav.FindPath(at, place, corners, out _)) corners.Add(place);
                    replanAt = Time.Now - started + 0.5f;
                }
                var toward = place;
                // Skips the first and last corners and steers for the first one over 0.4 units
                // away, so a corner just reached does not hold the player back.
                for (var i = 1; i < corners.Count - 1; i++)
                    if (Vector3.Distance(Flat(corners[i]), at) > 0.4f)
                    {
                        toward = Flat(corners[i]);
                        break;
                    }
                var drag = Steer(toward - at) * (left < 2.5f ? SlowDrag : FullDrag);
                Xdo.Run($"mousemove --window {window} {(int)(SteerFrom.X + drag.X)} {(int)(SteerFrom.Y - drag.Y)}");
            }
        }
        finally
        {
            Xdo.Run("mouseup 1");
        }
        RunUntil(() => !mover.IsMoving, 3f, "the player to stop");
    }

    /// <summary>
    /// Measures a ground direction against the camera's right and forward, both flattened, so that
    /// up on the screen means away from the camera. A direction of almost no length gives zero, as
    /// it cannot be normalised.
    /// </summary>
    private static Vector2 Steer(Vector3 direction)
    {
        var rotation = Camera.Main!.Transform.Rotation;
        var forward = Flat(Vector3.Transform(Vector3.UnitZ, rotation));
        var right = Flat(Vector3.Transform(Vector3.UnitX, rotation));
        var v = new Vector2(Vector3.Dot(direction, Vector3.Normalize(right)), Vector3.Dot(direction, Vector3.Normalize(forward)));
        return v.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(v);
    }

    private void Drag(string window, Vector2 offset, float seconds)
    {
        Xdo.Run($"mousemove --window {window} {SteerFrom.X} {SteerFrom.Y} mousedown 1");
        try
        {
            // One frame with the button down at the starting point, so that the press and the
            // movement are not read as one.
            _window.Backend.Frame();
            Xdo.Run($"mousemove --window {window} {(int)(SteerFrom.X + offset.X)} {(int)(SteerFrom.Y - offset.Y)}");
            var started = Time.Now;
            while (Time.Now - started < seconds) _window.Backend.Frame();
        }
        finally
        {
            // In a finally block because the mouse is real: a failure during the drag would
            // otherwise leave the button held.
            Xdo.Run("mouseup 1");
        }
    }

    /// <summary>
    /// Tests the condition before drawing, so one that already holds returns without a frame. The
    /// limit runs on the game's clock, and the exception names what was awaited.
    /// </summary>
    private void RunUntil(Func<bool> condition, float seconds, string what)
    {
        var started = Time.Now;
        while (!condition())
        {
            if (Time.Now - started > seconds) throw new TimeoutException($"waited {seconds} s for {what}");
            _window.Backend.Frame();
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);
}
