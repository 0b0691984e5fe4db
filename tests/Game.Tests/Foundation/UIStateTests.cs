/*
 * Checks how a UIStateGroup hands a state to the state components below it, and how each component
 * turns that state into a colour, sprite, text colour, active flag or enabled flag. Build makes a
 * small row of an icon, a badge and a label inside the badge, each with its own list of states. A
 * test then calls SetState on the group and reads the result from the engine components. The
 * recurring rule is what happens to a state without a row: the component goes back to its DEFAULT
 * row, or to its look at the first call if there is none.
 */
using Engine;
using Vantrel.Utils;
using State = Vantrel.Utils.IUIState.UIState;

namespace Game.Tests.Foundation;

public class UIStateTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// The label sits inside the badge, so hiding the badge also takes the label out of the active
    /// hierarchy. Each component lists only some states, which leaves the others to the fallback.
    /// </summary>
    private static (UIStateGroup Group, UIState_Image Image, UIState_Object Hider, UIState_Text Label) Build(bool withDefaultRow)
    {
        var root = SceneObject.CreateUI("Row");
        var group = root.AddComponent<UIStateGroup>();
        var icon = SceneObject.CreateUI("Icon", root.Transform);
        icon.AddComponent<Image>().Color = Color.Red;
        var image = icon.AddComponent<UIState_Image>();
        if (withDefaultRow) image.States.Add(new UIState_Image.StateImage { State = State.DEFAULT, Color = Color.Blue, Sprite = Sprite.Named("default") });
        image.States.Add(new UIState_Image.StateImage { State = State.DISABLED, Color = Grey });
        var badge = SceneObject.CreateUI("Badge", root.Transform);
        var hider = badge.AddComponent<UIState_Object>();
        hider.States.Add(new UIState_Object.StateEnabled { State = State.HIDDEN, active = false });
        var label = SceneObject.CreateUI("Label", badge.Transform);
        label.AddComponent<Text>().Color = Color.White;
        var text = label.AddComponent<UIState_Text>();
        text.States.Add(new UIState_Text.StateText { State = State.LOCKED, Color = Color.Black });
        return (group, image, hider, text);
    }

    [Fact]
    public void A_group_pushes_its_state_down_to_every_state_component()
    {
        var (group, image, hider, label) = Build(true);

        group.SetState(State.DISABLED);
        Assert.Equal(Grey, image.GetComponent<Image>()!.Color);
        // The DISABLED row names no sprite, so the override is cleared rather than left from an
        // earlier state.
        Assert.Null(image.GetComponent<Image>()!.OverrideSprite);

        group.SetState(State.LOCKED);
        // The image has no LOCKED row and takes its DEFAULT row, blue with the default sprite. The
        // badge lists only HIDDEN, so it stays active.
        Assert.Equal(Color.Blue, image.GetComponent<Image>()!.Color);
        Assert.Equal("default", image.GetComponent<Image>()!.OverrideSprite!.Texture.Name);
        Assert.Equal(Color.Black, label.GetComponent<Text>()!.Color);
        Assert.True(hider.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_default_row_the_look_at_the_first_call_is_restored()
    {
        var (group, image, _, label) = Build(false);
        group.SetState(State.DISABLED);
        // MAXED has no row anywhere. The icon was red when DISABLED first arrived, and that
        // remembered colour comes back instead of the grey.
        group.SetState(State.MAXED);
        Assert.Equal(Color.Red, image.GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, label.GetComponent<Text>()!.Color);
    }

    [Fact]
    public void Hidden_objects_still_receive_later_states()
    {
        var (group, _, hider, label) = Build(true);
        group.SetState(State.HIDDEN);
        Assert.False(hider.SceneObject.ActiveSelf);
        // The badge is inactive at this point, so the group must reach components on inactive
        // objects too; otherwise nothing could ever show the badge again.
        group.SetState(State.LOCKED);
        Assert.True(hider.SceneObject.ActiveSelf);
        Assert.Equal(Color.Black, label.GetComponent<Text>()!.Color);
    }

    [Fact]
    public void Components_added_after_the_first_state_get_nothing_from_the_group()
    {
        var (group, _, _, _) = Build(true);
        // The first call fixes the set of components the group serves. The late one does list
        // HIDDEN, yet it stays active because it joined after that.
        group.SetState(State.DEFAULT);
        var late = SceneObject.CreateUI("Late", group.Transform).AddComponent<UIState_Object>();
        late.States.Add(new UIState_Object.StateEnabled { State = State.HIDDEN, active = false });
        group.SetState(State.HIDDEN);
        Assert.True(late.SceneObject.ActiveSelf);
    }

    private sealed class Spinner : Component
    {
    }

    [Fact]
    public void Enabled_states_switch_the_listed_components()
    {
        var obj = new SceneObject("Switch");
        var spinner = obj.AddComponent<Spinner>();
        var enabler = obj.AddComponent<UIState_Enabled>();
        enabler.States.Add(new UIState_Enabled.StateEnabled { State = State.DISABLED, enabled = false });

        // No behaviours are listed yet, so the spinner on the same object is left alone and no
        // default is recorded.
        enabler.SetState(State.DISABLED);
        Assert.True(spinner.Enabled);
        Assert.Null(enabler.StateDefault);

        // The null entry stands for an empty slot in the list, which must be skipped without
        // stopping the rest.
        enabler.Behaviours = new Component?[] { spinner, null };
        enabler.SetState(State.DISABLED);
        Assert.False(spinner.Enabled);
        // LOCKED has no row, so the spinner returns to the enabled flag it had before the first
        // switch.
        enabler.SetState(State.LOCKED);
        Assert.True(spinner.Enabled);
    }
}
