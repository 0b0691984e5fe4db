/*
 * Drives a dialog layer through a fixture: open pooled test dialogs, advance simulated time, then
 * read back states, draw order, shade alpha and the calls the dialogs recorded. xUnit builds a new
 * instance of the class for each test case, so a fixture and its layer belong to one case and
 * Dispose tears them down. State changes are asserted straight after the call, while fades need
 * Run first; about 0.6 seconds is enough for the shade to settle at 0.5 or to vanish. Two orders
 * are kept apart throughout: the sibling order under the holder, read by Order, and the order of
 * ActiveDialogs.
 */
using Engine;
using Vantrel;

namespace Game.Tests.Foundation;

public class DialogTests : IDisposable
{
    private readonly DialogFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void One_modal_dialog_opens_in_front_with_the_shade_fading_in_right_below_it()
    {
        var dialog = _f.Open<TestDialog>();

        Assert.Equal(DialogState.OPEN, dialog.State);
        Assert.Equal("Shade TestDialog", _f.Order());
        Assert.Equal(new[] { "front" }, dialog.Calls);
        // A quarter of a second lands inside the fade, so the range shows that the alpha is moving
        // and was not set at once. With the next 0.3 seconds the total is 0.55, which is past the
        // end.
        _f.Run(0.25f);
        Assert.InRange(_f.Shade.Color.A, 0.05f, 0.45f);
        _f.Run(0.3f);
        Assert.Equal(0.5f, _f.Shade.Color.A, 3);
    }

    [Fact]
    public void Closing_the_last_dialog_fades_the_shade_out_then_hides_it()
    {
        var dialog = _f.Open<TestDialog>();
        _f.Run(0.6f);

        dialog.Hide();
        // No frame has run yet: closing, leaving the list and returning to the pool happen within
        // Hide itself. The shade alone lags behind, and its object must stay active until the fade
        // is over or the fade would not be seen.
        Assert.Equal(DialogState.CLOSED, dialog.State);
        Assert.False(_f.View.HasDialogs);
        Assert.True(dialog.IsPooled);
        _f.Run(0.25f);
        Assert.True(_f.Shade.SceneObject.ActiveSelf);
        _f.Run(0.3f);
        Assert.Equal(0f, _f.Shade.Color.A, 3);
        Assert.False(_f.Shade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_two_modal_dialogs_the_shade_lies_below_the_older_one()
    {
        var a = _f.Open<TestDialog>();
        var b = _f.Open<OtherDialog>();

        Assert.Equal("Shade TestDialog OtherDialog", _f.Order());
        // The last recorded call is compared, since the older dialog was first told it was in
        // front and then sent back when the newer one opened.
        Assert.Equal("front", b.Calls[^1]);
        Assert.Equal("back", a.Calls[^1]);
        Assert.Equal(new DialogBase[] { a, b }, _f.View.ActiveDialogs);
        Assert.Same(a, _f.View.GetDialog<TestDialog>());
        Assert.Same(b, _f.View.GetDialog<OtherDialog>());
    }

    [Fact]
    public void A_non_modal_dialog_over_a_modal_one_fades_the_shade_until_the_next_update()
    {
        _f.Open<TestDialog>();
        _f.Run(0.6f);
        var overlay = _f.Open<NonModalDialog>();
        _f.Run(0.6f);
        // With a non-modal dialog on top the shade goes away, even though a modal one is still
        // open below it.
        Assert.False(_f.Shade.SceneObject.ActiveSelf);

        // Opening and hiding a third dialog forces an update that leaves the same two dialogs.
        // This time the shade returns below the modal one, with the non-modal dialog still open
        // above both.
        var other = _f.Open<OtherDialog>();
        other.Hide();
        _f.Run(0.6f);
        Assert.True(_f.Shade.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, _f.Shade.Color.A, 3);
        Assert.Equal("Shade TestDialog NonModalDialog", _f.Order());
        Assert.Equal(DialogState.OPEN, overlay.State);
    }

    [Fact]
    public void A_dialog_added_to_the_back_is_drawn_behind_yet_closes_first_on_back()
    {
        var modal = _f.Open<TestDialog>();
        // Adding to the back changes only the sibling order. The dialog still goes to the end of
        // ActiveDialogs, and the back action closes from that end, so the dialog drawn rearmost
        // closes first.
        var behind = _f.View.AddDialog<OtherDialog>(d => d.Init(), toBack: true)!;

        Assert.Equal("OtherDialog Shade TestDialog", _f.Order());
        Assert.Same(behind, _f.View.ActiveDialogs[^1]);
        Assert.True(_f.View.OnBackPress());
        Assert.Equal(DialogState.CLOSED, behind.State);
        Assert.Equal(DialogState.OPEN, modal.State);
    }

    [Fact]
    public void The_back_key_passes_over_an_opening_dialog_to_the_open_one_below()
    {
        var open = _f.Open<TestDialog>();
        // This dialog stays in OPENING until FinishOpening is called, which lets the test hold it
        // there across the key press.
        var opening = _f.Open<SlowDialog>();
        Assert.Equal(DialogState.OPENING, opening.State);

        _f.Host.Input.KeysHeld.Add(Key.Escape);
        _f.Step();
        _f.Host.Input.KeysHeld.Clear();

        Assert.Equal(DialogState.CLOSED, open.State);
        Assert.Equal(DialogState.OPENING, opening.State);
        // Only the opening dialog is left, so the back action finds nothing to close and returns
        // false. Once FinishOpening has run, the same call closes it and returns true.
        Assert.False(_f.View.OnBackPress());
        opening.FinishOpening();
        Assert.True(_f.View.OnBackPress());
        Assert.False(_f.View.HasDialogs);
    }

    [Fact]
    public void A_click_on_the_shade_closes_every_open_dialog()
    {
        _f.Open<TestDialog>();
        _f.Open<OtherDialog>();
        // Still opening when the tap comes, so it must survive while the two dialogs in state OPEN
        // close.
        var opening = _f.Open<SlowDialog>();

        _f.TapCentre();

        Assert.Equal(new DialogBase[] { opening }, _f.View.ActiveDialogs);
    }

    [Fact]
    public void A_press_on_the_shade_reaches_the_open_dialogs()
    {
        var dialog = _f.Open<PressDialog>();
        // The pointer is put down for one frame and not lifted. That makes a press without a
        // click, so the dialog hears of it but is not closed by the shade.
        _f.Host.Input.Pointers.Add((0, new System.Numerics.Vector2(540, 960)));
        _f.Step();
        Assert.Single(dialog.Presses);
        Assert.Equal(DialogState.OPEN, dialog.State);
    }

    [Fact]
    public void Duplicates_are_refused_silently_and_unknown_types_log_an_error()
    {
        var first = _f.Open<TestDialog>();
        // A refused duplicate returns null and logs nothing. The empty log has to be checked
        // before the unknown type is tried, because that attempt does write an error.
        Assert.Null(_f.View.AddDialog<TestDialog>(d => d.Init()));
        Assert.NotNull(_f.View.AddDialog<TestDialog>(d => d.Init(), allowDuplicates: true));
        Assert.Empty(_f.Logs.Entries);

        Assert.Null(_f.View.AddDialog<UnpooledDialog>(d => d.Init()));
        Assert.Equal(1, _f.Count("$Dialog# Cannot instantiate dialog of type Game.Tests.Foundation.UnpooledDialog", LogLevel.Error));
        Assert.Equal(DialogState.OPEN, first.State);
    }

    [Fact]
    public void Hiding_the_layer_tells_the_newest_dialog_and_fades_the_group()
    {
        var a = _f.Open<TestDialog>();
        var b = _f.Open<OtherDialog>();
        // Opening dialogs does not set this flag, so it already reads false before Hide. The
        // group's alpha and the call recorded by the newest dialog are what show that Hide took
        // effect.
        Assert.False(_f.View.IsVisible);

        _f.View.Hide();
        _f.Run(0.3f);
        Assert.Equal((false, 0f), (_f.View.IsVisible, _f.Group.Alpha));
        _f.View.Show();
        _f.Run(0.3f);
        Assert.Equal((true, 1f), (_f.View.IsVisible, _f.Group.Alpha));
        Assert.Equal(new[] { "visible False", "visible True" }, b.Calls.Where(c => c.StartsWith("visible")));
        Assert.DoesNotContain(a.Calls, c => c.StartsWith("visible"));
        Assert.True(b.IsDialogViewVisible);
    }

    /// <summary>
    /// An immediate clear also closes the dialog that is still opening; otherwise that one stays
    /// and only the open dialog goes. The update counts fit one per closed dialog plus one more: 2
    /// + 1 when immediate, 1 + 1 when not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clearing_closes_what_can_close_and_resets_the_shade_at_once(bool immediate)
    {
        _f.Open<TestDialog>();
        var opening = _f.Open<SlowDialog>();
        var updates = 0;
        _f.View.OnDialogUpdate.AddListener(() => updates++);

        _f.View.Clear(immediate);

        Assert.Equal(immediate ? 0 : 1, _f.View.ActiveDialogs.Count);
        Assert.Equal(immediate ? DialogState.CLOSED : DialogState.OPENING, opening.State);
        Assert.Equal(immediate ? 3 : 2, updates);
        // No time has passed since Clear, so the shade was reset directly and not by its usual
        // fade.
        Assert.False(_f.Shade.SceneObject.ActiveSelf);
        Assert.Equal(0f, _f.Shade.Color.A);
    }

    [Fact]
    public void Destroying_the_host_closes_everything_and_drops_its_listeners()
    {
        var dialog = _f.Open<TestDialog>();
        var updates = 0;
        // Added after the dialog has opened, so it could only count updates raised by Destroy.
        // Zero means that listeners hear nothing of the closing, although the dialog does go back
        // to its pool.
        _f.View.OnDialogUpdate.AddListener(() => updates++);

        _f.View.Destroy();

        Assert.True(dialog.IsPooled);
        Assert.False(_f.View.HasDialogs);
        Assert.Equal(0, updates);
        Assert.False(_f.Shade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_dialog_initialised_without_a_host_is_only_deactivated()
    {
        // Spawned straight from the pool, bypassing AddDialog, so no layer is attached when Init
        // runs.
        var dialog = Vantrel.Utils.Pooler.Spawn<TestDialog>()!;
        dialog.Init();
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Equal(DialogState.CLOSED, dialog.State);
        Assert.False(dialog.IsDialogViewVisible);
    }

    [Fact]
    public void Stretching_and_centring_set_the_rectangle()
    {
        var dialog = _f.Open<TestDialog>();
        var rect = dialog.rectTransform!;
        // Moved off centre first, so that Center has something to undo.
        rect.AnchoredPosition = new System.Numerics.Vector2(5, 5);
        dialog.Center();
        Assert.Equal(System.Numerics.Vector2.Zero, rect.AnchoredPosition);
        dialog.SetSizeStretched();
        // Anchors at both corners of the parent with no size difference make the rectangle match
        // its parent.
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero),
            (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));
    }
}

/// <summary>
/// A dialog type that cannot be spawned in these tests. Its base TestDialog can be, so the logged
/// error shows that a base type's pool does not serve a derived type.
/// </summary>
public class UnpooledDialog : TestDialog
{
}
