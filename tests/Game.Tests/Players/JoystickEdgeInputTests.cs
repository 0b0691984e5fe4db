using System.Numerics;
using Engine;

namespace Game.Tests.Players;

public class JoystickEdgeInputTests
{
    private static readonly Vector2 Up = new(0, 200);

    public static TheoryData<string> Cases => new() { "release outside the window", "drag starting over a button", "two presses in one frame", "focus lost mid-drag" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_leaves_the_joystick_at_rest_the_player_stopped_and_the_next_drag_working(string input)
    {
        using var w = new PlayerWorld();
        var start = w.Position;

        switch (input)
        {
            case "release outside the window":
                w.Drag(PlayerWorld.Middle, Up, 0.5f);
                w.Pointers((0, new Vector2(-250, 2400)));
                w.Release();
                break;
            case "drag starting over a button":
                var clicks = 0;
                var button = Button(at: PlayerWorld.Middle);
                button.OnClick.AddListener(() => clicks++);
                w.Drag(PlayerWorld.Middle, Up, 0.5f);
                Assert.False(w.Joystick.Executing);
                Assert.Equal(0f, Vector3.Distance(start, w.Position), 3);
                w.Release();
                Assert.Equal(0, clicks);
                SceneObject.Destroy(button.Transform.Parent!.SceneObject);
                break;
            case "two presses in one frame":
                w.Pointers((0, PlayerWorld.Middle), (1, PlayerWorld.Middle + new Vector2(300, 0)));
                w.Pointers((0, PlayerWorld.Middle + Up), (1, PlayerWorld.Middle + new Vector2(300, 0)));
                w.Run(0.5f);
                // the first finger steers alone: straight up the screen, never towards the middle of both
                Assert.Equal(Vector2.UnitY, w.Channel.Value);
                w.Pointers((1, PlayerWorld.Middle + new Vector2(300, 0)));
                Assert.False(w.Joystick.Executing);
                w.Release();
                break;
            case "focus lost mid-drag":
                w.Drag(PlayerWorld.Middle, Up, 0.5f);
                w.Host.Input.FocusChanged = false;
                w.Pointers((0, PlayerWorld.Middle + Up));
                Assert.False(w.Joystick.Executing);
                // the button is still reported down after the focus came back: it steers nothing until lifted
                w.Host.Input.FocusChanged = true;
                w.Pointers((0, PlayerWorld.Middle + Up * 1.5f));
                w.Run(0.5f);
                Assert.False(w.Joystick.Executing);
                w.Release();
                break;
        }

        Assert.False(w.Joystick.Executing);
        Assert.Equal(Vector2.Zero, w.Channel.Value);
        Assert.Equal(Vector2.Zero, w.Joystick.CurrentAmount);
        Assert.Equal(Vector2.Zero, w.Joystick.JoystickImage!.RectTransform.AnchoredPosition);
        w.RunUntil(() => !w.Mover.IsMoving, 1.1f, "the player to stop");

        var rested = w.Position;
        w.Drag(PlayerWorld.Middle, Up, 1f);
        Assert.True(w.Joystick.Executing);
        Assert.True(w.Position.Z - rested.Z > 2f, $"the next drag walked the player from {rested} to {w.Position}");
    }

    private static Button Button(Vector2 at)
    {
        var canvas = SceneObject.CreateUI("Buttons");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        var rect = (RectTransform)SceneObject.CreateUI("Button", canvas.Transform).Transform;
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), at, new Vector2(200, 120));
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<Button>();
    }
}
