/*
 * Checks that UI tweens ease a value from 0 to 1 and freeze when their target is killed. Start
 * builds a new element, begins the tween picked by the kind string, and returns a delegate that
 * reads the live value together with the object to kill. The theory calls it twice per kind: the
 * first tween runs to its end, the second is cut off half way.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Core;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;

public class UiTweenTests
{
    public static TheoryData<string> Targets => new() { "anchor", "anchor x", "colour", "image alpha", "text alpha", "group alpha", "fill" };

    /// <summary>Starts one UI tween from 0 to 1 over a second; returns a reading of its value and the kill target.</summary>
    private static (Func<float> Value, object Target) Start(string kind, Transform canvas)
    {
        var rect = UiFixture.Centered("E", canvas, Vector2.Zero, new(100, 100));
        var image = rect.With<Image>();
        // Colour and fill are zeroed before the switch because the readings checked later assume a
        // start at 0.
        image.Color = new Color(0, 0, 0, 0);
        image.FillAmount = 0;
        switch (kind)
        {
            case "anchor":
                rect.AnchorPos(new Vector2(1, 2), 1);
                return (() => rect.AnchoredPosition.X, rect);
            case "anchor x":
                rect.AnchorPosX(1, 1);
                return (() => rect.AnchoredPosition.X, rect);
            case "colour":
                image.ColorTo(new Color(1, 1, 1, 1), 1);
                return (() => image.Color.R, image);
            case "image alpha":
                image.FadeTo(1, 1);
                return (() => image.Color.A, image);
            case "text alpha":
                var text = UiFixture.Centered("T", canvas, Vector2.Zero, new(100, 100)).With<Text>();
                text.Color = new Color(1, 0, 0, 0);
                text.FadeTo(1, 1);
                return (() => text.Color.A, text);
            case "group alpha":
                var group = rect.With<CanvasGroup>();
                group.Alpha = 0;
                group.FadeTo(1, 1);
                return (() => group.Alpha, group);
            // Takes "fill" and any string without a case, so a new entry in Targets needs its own
            // case to be tested at all.
            default:
                image.FillTo(1, 1);
                return (() => image.FillAmount, image);
        }
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_ui_tween_eases_its_value_to_the_end_and_stops_when_its_target_is_killed(string kind)
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var (value, _) = Start(kind, canvas.Transform);

        // Out-quad gives 1 - (1 - 0.5)² = 0.75 here; the range allows for frame steps.
        host.Run(0.5f);
        Assert.InRange(value(), 0.7f, 0.8f); // out-quad: three quarters of the way at half time
        // 0.5 + 0.6 = 1.1 seconds, past the one-second duration.
        host.Run(0.6f);
        Assert.Equal(1, value(), 4);

        var (again, target) = Start(kind, canvas.Transform);
        host.Run(0.5f);
        // A positive count proves a tween was registered under this very object.
        Assert.True(Tweens.Kill(target) > 0);
        var stopped = again();
        // Long enough for a live tween to reach 1, so an unchanged reading means it stopped.
        host.Run(0.6f);
        Assert.Equal(stopped, again());
    }
}
