using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Players;

/// <summary>The game camera frames the player so that it and what lies ahead of it stay clear of the HUD's top bar.</summary>
public class CameraFramingTests
{
    [Theory]
    [InlineData(1080f, 1920f)]
    [InlineData(540f, 960f)]
    [InlineData(2560f, 1440f)]
    [InlineData(1280f, 720f)]
    public void The_player_and_a_station_bubble_ahead_of_it_show_below_the_top_bar(float width, float height)
    {
        using var s = PlaySession.NewGame();
        s.Host.Input.ScreenSize = new Vector2(width, height);
        s.Run(1f);
        s.Player.Transform.Position = new Vector3(0f, 0f, -6f);
        s.Run(2f);

        var bar = TopBarBottom(s);
        var player = PlaySession.ScreenPoint(s.PlayerAt + new Vector3(0f, 1.8f, 0f));
        // a station 5 m ahead with its bubble over it
        var ahead = PlaySession.ScreenPoint(s.PlayerAt + new Vector3(0f, 2.5f, 5f));

        Assert.True(player.Y < bar - 0.25f * bar, $"the player's head at {player.Y:0} px, the top bar's bottom at {bar:0} px of {height}");
        Assert.True(ahead.Y < bar, $"a bubble 5 m ahead at {ahead.Y:0} px, the top bar's bottom at {bar:0} px of {height}");
        Assert.True(PlaySession.ScreenPoint(s.PlayerAt).Y > 0.2f * height, "the player's feet are too near the bottom of the window");
    }

    // The lowest edge of what hangs from the top of the HUD (the cash, the experience bar and its star, the settings).
    private static float TopBarBottom(PlaySession s)
    {
        var hud = SceneObject.FindFirst<GameUI>()!.Transform;
        var bottom = Input.ScreenSize.Y;
        for (var i = 0; i < hud.ChildCount; i++)
        {
            if (hud.GetChild(i) is not RectTransform rect || rect.AnchorMin.Y < 1f || !rect.SceneObject.ActiveInHierarchy) continue;
            foreach (var graphic in rect.SceneObject.GetComponentsInChildren<Graphic>())
                bottom = MathF.Min(bottom, graphic.RectTransform.GetScreenRect().Y);
        }
        return bottom;
    }
}
