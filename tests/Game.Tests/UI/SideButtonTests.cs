/*
 * Drives the HUD's upgrade button frame by frame in a played world. One test follows the position
 * of the button's moving body through showing, hiding and a quick reversal. The other places a
 * pointer on that body and checks what a press sets off. Both work on the shop in _shop, which
 * xUnit makes anew for each case along with this class, and which Dispose ends.
 */
using System.Numerics;
using Engine;
using Game.Tests.Upgrades;
using Vantrel.Idle;

namespace Game.Tests.UI;

/// <summary>The HUD's side buttons: how they slide in and out and which presses click them.</summary>
public sealed class SideButtonTests : IDisposable
{
    private readonly UpgradeShop _shop = new("maple", 0);

    private UpgradeButton Button => ControllerGame.UI!.ButtonUpgrade!;

    [Fact]
    public void A_button_slides_in_past_its_place_and_back_and_slides_out_before_it_goes()
    {
        var body = Button.AnimationTarget!;
        Button.Show(true);
        Assert.True(Button.SceneObject.ActiveSelf);
        // Starts at the lowest float so that the first frame's X replaces it, even a negative one.
        var overshoot = float.MinValue;
        for (var i = 0; i < 30; i++)
        {
            _shop.Play.Step();
            overshoot = MathF.Max(overshoot, body.AnchoredPosition.X);
        }
        _shop.Play.Step();
        Assert.Equal(Vector2.Zero, body.AnchoredPosition);
        Assert.True(overshoot > 1f, $"the slide-in overshoots its place ({overshoot})");

        // Showing a button that is already shown must not start the slide again, so one frame
        // later the body is still in place.
        Button.Show(true);
        _shop.Play.Step();
        Assert.Equal(Vector2.Zero, body.AnchoredPosition);

        Button.Hide(true);
        // The slide-out is checked from both sides: the object is still active at 0.25 s and
        // inactive by 0.55 s.
        _shop.Play.Run(0.25f);
        Assert.True(Button.SceneObject.ActiveSelf, "still sliding out");
        _shop.Play.Run(0.3f);
        Assert.False(Button.SceneObject.ActiveSelf);
        Assert.Equal(Button.AnimationHiddenPosition, body.AnchoredPosition);

        Button.Show(true);
        Button.Hide(true);
        // The hide is cut short after 0.1 s. The 0.6 s that follow outlast a whole slide-out, so a
        // hide that was not cancelled would have switched the object off by then.
        _shop.Play.Run(0.1f);
        Button.Show(true);
        _shop.Play.Run(0.6f);
        Assert.True(Button.SceneObject.ActiveSelf && Button.IsShown, "a quick hide and show leaves the button shown");
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    public void Only_the_primary_pointer_clicks_an_interactable_button(int pointer, bool interactable, bool clicks)
    {
        Button.Show(false);
        _shop.Play.Step(2);
        Button.Interactable = interactable;
        var clicked = 0;
        Button.OnClicked.AddListener(_ => clicked++);
        Haptics.Recorder.Clear();
        Input.MultiTouchEnabled = true;
        var at = Button.AnimationTarget!.GetScreenRect().Center;

        // A press takes two frames: the pointer is down during the first and gone in the second.
        _shop.Play.Host.Input.Pointers.Add((pointer, at));
        _shop.Play.Step();
        _shop.Play.Host.Input.Pointers.Clear();
        _shop.Play.Step();

        // A click calls the listener once, opens the dialog and plays one haptic; a refused press
        // must do none of the three.
        Assert.Equal(clicks ? 1 : 0, clicked);
        Assert.Equal(clicks, _shop.Dialog is not null);
        Assert.Equal(clicks ? new[] { HapticPreset.MediumImpact } : Array.Empty<HapticPreset>(), Haptics.Recorder.Played);
    }

    public void Dispose() => _shop.Dispose();
}
