/*
 * Loads the gallery scene from the repository's own content and checks what a viewer would see in
 * it. The constructor does the shared work of mounting, loading and letting the first fades
 * finish, so the tests start from a settled scene. Changes to the scene's object names or paths
 * break these lookups.
 */
using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

public class FoundationGalleryTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public FoundationGalleryTests()
    {
        _f.Host.Input.ScreenSize = new System.Numerics.Vector2(1080, 1920);
        ContentDatabase.Mount(ContentFolder.FindRepositoryContent(AppContext.BaseDirectory)!);
        var load = Runtime.Current.Scenes.LoadAsync("FoundationGallery", false);
        _f.Host.RunUntil(() => load.IsDone, 2f, "the gallery scene");
        // Long enough for the shade to reach its full alpha of 0.5, which the dialog test compares
        // exactly.
        _f.Host.Run(0.6f);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_gallery_shows_a_modal_dialog_over_a_non_modal_one_with_the_shade_between()
    {
        Assert.Empty(ContentDatabase.Current!.Errors);
        var view = SceneObject.FindFirst<DialogView>()!;
        var dialogs = view.ActiveDialogs;
        Assert.Equal(new[] { typeof(GalleryNoteDialog), typeof(GalleryModalDialog) }, dialogs.Select(d => d.GetType()));
        Assert.All(dialogs, d => Assert.Equal(DialogState.OPEN, d.State));

        var holder = view.dialogHolder!;
        // Sibling order decides what is drawn in front. Inactive children are left out because
        // they are not drawn.
        var order = Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).SceneObject).Where(o => o.ActiveSelf).Select(o => o.Name);
        Assert.Equal(new[] { "GalleryNoteDialog", "Shade", "GalleryModalDialog" }, order);
        Assert.Equal(0.5f, view.shade!.Color.A, 3);
    }

    [Fact]
    public void The_gallery_lists_pooled_rows_shows_button_states_and_counts_flown_coins()
    {
        Assert.Equal(4, SceneObject.Find("/Canvas/Rows/List")!.Transform.ChildCount);
        var disabled = SceneObject.Find("/Canvas/Buttons/Disabled/Face")!.GetComponent<Image>()!;
        Assert.Equal(Color.FromHex("#9AA0A6"), disabled.Color);

        var label = SceneObject.Find("/Canvas/Counter/Label")!.GetComponent<Text>()!;
        Assert.Equal("1250", label.Value);
        // The counter starts at 1250 and must gain at least 100 within two seconds. Only a lower
        // bound is checked, so further coins do not break the test.
        _f.Host.Run(2f);
        Assert.True(int.Parse(label.Value) >= 1350, label.Value);
    }
}
