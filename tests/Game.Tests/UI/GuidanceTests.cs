/*
 * Plays the layer that guides the player: toasts, warning rows, the tutorial cut-out and the guide
 * arrow. The first three tests resume a saved office, let time pass through the session and read
 * the live interface components. The arrow's fade is a plain calculation and needs no world. The
 * timings build on one another within a test, so changing one Run shifts every later check.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;
using Vantrel.Utils;
using Vantrel.View;

namespace Game.Tests.UI;

/// <summary>The guidance layer of a world at play: toasts, warning rows and the tutorial shade, with their real templates.</summary>
public class GuidanceTests
{
    private static PlaySession Office() => PlaySession.Resume(Maple.Saved(Maple.Record("printer", 1)));

    /// <summary>
    /// With First added at 0 s and Second at 1 s, both show at 1.3 s. At 3.5 s First has gone while
    /// Second is 2.5 s old, and at 4.6 s Second is 3.6 s old and has gone too.
    /// </summary>
    [Fact]
    public void Toasts_stack_and_each_leaves_three_and_a_half_seconds_after_its_own_start()
    {
        using var game = Office();
        var messages = ControllerGame.Messages!;
        // the office's own opening toast ("New: Flyer rack!") goes first
        game.Run(3.5f);
        Assert.Empty(messages.GetComponentsInChildren<MessageItem>());
        messages.AddMessage("First");
        game.Run(1f);
        messages.AddMessage("Second");
        game.Run(0.3f);

        var shown = messages.GetComponentsInChildren<MessageItem>().Select(m => m._text!.Value).ToList();
        Assert.Equal(new[] { "First", "Second" }, shown);
        Assert.Equal(2, messages.tracker.Count);
        game.Run(2.2f);
        Assert.Equal(new[] { "Second" }, messages.GetComponentsInChildren<MessageItem>().Select(m => m._text!.Value));
        game.Run(1.1f);
        Assert.Empty(messages.GetComponentsInChildren<MessageItem>());

        // releasing the world's toasts mid-fade hands them back at once; a reused one pops in from nothing again
        messages.AddMessage("Bye");
        game.Run(0.1f);
        messages.Destroy();
        Assert.Empty(messages.GetComponentsInChildren<MessageItem>());
        messages.AddMessage("Again");
        // No frame has run since the toast was added, so this reads its starting scale; a reused
        // toast that kept its old scale would fail.
        Assert.Equal(Vector3.Zero, messages.GetComponentInChildren<MessageItem>()!.Transform.LocalScale);
    }

    [Fact]
    public void A_warning_row_shows_its_text_and_icon_and_each_tap_runs_its_action_once_also_when_the_row_is_reused()
    {
        using var game = Office();
        var warnings = ControllerGame.UI!.Warnings!;
        var icon = SpriteLibrary.Current.Find("icon_warning");
        var taps = 0;

        // The second round adds the same warning after its removal. The tap counter is not reset,
        // so it must equal the round number; a listener left over from round one would count
        // twice.
        for (var round = 1; round <= 2; round++)
        {
            Assert.True(warnings.AddWarning("protest", icon, "Protestors are blocking the entrance!", () => taps++));
            // Keys match regardless of case, so this is refused as a duplicate, and the first text
            // and icon must survive it. Removal below uses a third spelling of the same key.
            Assert.False(warnings.AddWarning("PROTEST", null, "again", null));
            var row = Assert.Single(warnings.items);
            Assert.Equal("Protestors are blocking the entrance!", row.button!.Text!.Value);
            Assert.Same(icon, row.button.Icon!.OverrideSprite);
            game.Run(0.3f);
            game.Tap(row.rectTransform!);
            game.Run(0.1f);
            Assert.Equal(round, taps);
            Assert.Single(warnings.items);
            warnings.RemoveWarning("Protest");
            Assert.Empty(warnings.items);
        }
    }

    [Fact]
    public void The_tutorial_shade_cuts_out_its_shapes_where_asked_and_fades_away_when_released()
    {
        using var game = Office();
        var template = Resources.Load(Controller.TEMPLATE_NAME)!;
        // Searches inactive objects as well, so the view is found even if the template keeps it
        // switched off.
        var view = SceneObject.Instantiate(template).GetComponentInChildren<TutorialView>(includeInactive: true)!;
        var area = view.AreaRect!.RectTransform;

        view.DisableMask();
        Assert.False(view.Mask!.SceneObject.ActiveSelf);

        view.EnableMask(new Vector2(540, 960), new Vector2(220, 220), TutorialView.MaskShape.Meta);
        game.Run(0.35f);
        Assert.True(view.Mask.SceneObject.ActiveSelf);
        Assert.Equal(0.65f, view.Shade!.Color.A, 2);
        // a 220-pixel meta highlight is the pill sprite scaled to a square of that size in the mask's units
        Assert.Equal("shape_pill", view.AreaRect.Sprite!.Name);
        // The visible side is the size times the scale, since the pill is stretched by scaling
        // instead of by size alone.
        var side = area.SizeDelta.X * area.LocalScale.X;
        Assert.Equal(side, area.SizeDelta.Y * area.LocalScale.Y, 2);
        // M11 is the X scale from mask units to the screen when nothing is rotated; multiplying by
        // it turns the side back into the 220 pixels asked for.
        var scale = view.Mask.LocalToWorld.M11;
        Assert.Equal(220f, side * scale, 0);

        // moving it every frame keeps the shade as it is and only moves the cut-out
        view.EnableMask(new Vector2(300, 400), new Vector2(400, 120), TutorialView.MaskShape.Rectangle);
        Assert.Equal(0.65f, view.Shade.Color.A, 2);
        Assert.Equal("shape_rect", view.AreaRect.Sprite!.Name);
        Assert.Equal(Vector3.One, area.LocalScale);
        // Compares only proportions, 400 / 120 = 3.33, so the canvas scale does not matter here.
        Assert.Equal(400f / 120f, area.SizeDelta.X / area.SizeDelta.Y, 2);

        view.DisableMask();
        game.Run(0.25f);
        Assert.Equal(0f, view.Shade.Color.A, 2);
        Assert.False(view.Mask.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The fade runs over squared distances: for a range of 2 to 4 and a distance of 3 it is (9 -
    /// 4) / (16 - 4) = 0.4167, held between 0 and 1 outside the range. When both ends are equal
    /// there is no slope, and the result is 1 beyond the point and -1 short of it.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 3f, 1f)]
    [InlineData(2f, 2f, 1.5f, -1f)]
    [InlineData(2f, 4f, 3f, 0.4167f)]
    [InlineData(2f, 4f, 1f, 0f)]
    [InlineData(2f, 4f, 5f, 1f)]
    public void The_guide_arrow_fades_in_over_its_range_and_hides_right_at_the_target(float min, float max, float distance, float factor)
    {
        Assert.Equal(factor, TaskGuideArrow.FadeFactor(distance * distance, new Vantrel.Utils.Range(min, max, true)), 3);
    }
}
