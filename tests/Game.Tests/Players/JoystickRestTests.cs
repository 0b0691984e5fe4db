/*
 * Resizes the window from portrait to landscape and back, dragging at each size, and compares
 * where the idle joystick rests. Rest positions are fractions of the current window, taken only
 * after two frames have let the widget settle.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Players;

/// <summary>The idle joystick's place in the window, whatever sizes the window went through.</summary>
public class JoystickRestTests
{
    private static readonly Vector2 Portrait = new(1080, 1920), Landscape = new(2560, 1440);

    [Fact]
    public void After_drags_in_a_resized_window_the_idle_joystick_goes_back_to_its_place_for_the_size_it_has_now()
    {
        using var s = PlaySession.NewGame();
        var joystick = Joysticks.Of(s);
        s.Step(2);
        var portraitRest = Rest(joystick);
        Walk(s, Portrait);

        s.Host.Input.ScreenSize = Landscape;
        s.Step(2);
        var landscapeRest = Rest(joystick);
        Walk(s, Landscape);
        Assert.Equal(landscapeRest, Rest(joystick));

        s.Host.Input.ScreenSize = Portrait;
        s.Step(2);
        Assert.Equal(portraitRest, Rest(joystick));
        Walk(s, Portrait);
        Assert.Equal(portraitRest, Rest(joystick));
    }

    // Where the idle widget's centre shows, as a fraction of the window.
    private static Vector2 Rest(Joystick joystick)
    {
        // A reading taken in mid-drag would give the finger's place, not the resting one.
        Assert.False(joystick.Executing);
        var centre = PlaySession.ScreenCentre(joystick.rectTransform!) / Input.ScreenSize;
        // Rounding to three decimals lets the tests compare with plain equality.
        return new Vector2(MathF.Round(centre.X, 3), MathF.Round(centre.Y, 3));
    }

    private static void Walk(PlaySession s, Vector2 screen)
    {
        // Scales with the window: (324, 864) in portrait, (768, 648) in landscape.
        var from = screen * new Vector2(0.3f, 0.45f);
        s.Drag(from, from + new Vector2(150f, 150f), frames: 4, release: false);
        s.Run(0.3f);
        s.Release();
        s.Step(2);
    }
}
