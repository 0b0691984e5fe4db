/*
 * Feeds the joystick four awkward pointer sequences in a full play session. Each case has to end
 * with no finger down, because the shared checks after the switch expect the stick at rest and the
 * player stopped. An ordinary drag then proves that nothing from the bad input lingers.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;

namespace Game.Tests.Players;

public class JoystickEdgeInputTests
{
    private static readonly Vector2 Up = new(0, 200);

    /// <summary>
    /// Each string must equal a case label exactly: the switch has no default, so an unmatched one
    /// would run only the shared checks.
    /// </summary>
    public static TheoryData<string> Cases => new() { "release outside the window", "drag starting over a button", "two presses in one frame", "focus lost mid-drag" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_leaves_the_joystick_at_rest_the_player_stopped_and_the_next_drag_working(string input)
    {
        using var w = PlaySession.NewGame();
        w.WaitForCamera();
        var joystick = Joysticks.Of(w);
        var start = w.PlayerAt;

        switch (input)
        {
            case "release outside the window":
                Drag(w, Up, 0.5f);
                Joysticks.Pointers(w, (0, new Vector2(-250, 2400)));
                // An empty pointer list lifts the finger, here while its last position was left of
                // the window.
                Joysticks.Pointers(w);
                break;
            case "drag starting over a button":
                var clicks = 0;
                var button = Button(at: Joysticks.Middle);
                button.OnClick.AddListener(() => clicks++);
                Drag(w, Up, 0.5f);
                Assert.False(joystick.Executing);
                Assert.Equal(0f, Vector3.Distance(start, w.PlayerAt), 3);
                Joysticks.Pointers(w);
                // The finger pressed the middle of a button 120 high and was lifted 200 further
                // up, so the release is no click.
                Assert.Equal(0, clicks);
                // Destroying the parent canvas removes the button too; left in place it would
                // catch the next drag, which starts at the same point.
                SceneObject.Destroy(button.Transform.Parent!.SceneObject);
                break;
            case "two presses in one frame":
                Joysticks.Pointers(w, (0, Joysticks.Middle), (1, Joysticks.Middle + new Vector2(300, 0)));
                Joysticks.Pointers(w, (0, Joysticks.Middle + Up), (1, Joysticks.Middle + new Vector2(300, 0)));
                w.Run(0.5f);
                // the first finger steers alone: straight up the screen, never towards the middle of both
                Assert.Equal(Vector2.UnitY, joystick.InputChannel!.Value);
                // Lifting the first finger ends the drag even though the second is still down:
                // control doesn't pass to it.
                Joysticks.Pointers(w, (1, Joysticks.Middle + new Vector2(300, 0)));
                Assert.False(joystick.Executing);
                Joysticks.Pointers(w);
                break;
            case "focus lost mid-drag":
                Drag(w, Up, 0.5f);
                w.Host.Input.FocusChanged = false;
                Joysticks.Pointers(w, (0, Joysticks.Middle + Up));
                Assert.False(joystick.Executing);
                // the button is still reported down after the focus came back: it steers nothing until lifted
                w.Host.Input.FocusChanged = true;
                Joysticks.Pointers(w, (0, Joysticks.Middle + Up * 1.5f));
                w.Run(0.5f);
                Assert.False(joystick.Executing);
                Joysticks.Pointers(w);
                break;
        }

        Assert.False(joystick.Executing);
        Assert.Equal(Vector2.Zero, joystick.InputChannel!.Value);
        Assert.Equal(Vector2.Zero, joystick.CurrentAmount);
        Assert.Equal(Vector2.Zero, joystick.JoystickImage!.RectTransform.AnchoredPosition);
        // The stick rests at once, but the player is given up to 1.1 s to come to a halt before
        // the next drag is measured.
        w.RunUntil(() => !w.Player.Mover!.IsMoving, 1.1f, "the player to stop");

        var rested = w.PlayerAt;
        Drag(w, Up, 1f);
        Assert.True(joystick.Executing);
        Assert.True(w.PlayerAt.Z - rested.Z > 2f, $"the next drag walked the player from {rested} to {w.PlayerAt}");
    }

    private static void Drag(PlaySession s, Vector2 by, float seconds)
    {
        // The finger stays down, so the player keeps walking during the run and the caller has to
        // lift it.
        s.Drag(Joysticks.Middle, Joysticks.Middle + by, frames: 4, release: false);
        s.Run(seconds);
    }

    private static Button Button(Vector2 at)
    {
        var canvas = SceneObject.CreateUI("Buttons");
        canvas.AddComponent<CanvasScaler>();
        // The sorting order is there to put this canvas in front of the joystick, so that the
        // press reaches the button first.
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        var rect = (RectTransform)SceneObject.CreateUI("Button", canvas.Transform).Transform;
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), at, new Vector2(200, 120));
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<Button>();
    }
}
