/*
 * Drives a ButtonBase through simulated pointer input and checks its press scaling, haptics, click
 * event, state display and cleanup. The constructor builds a canvas with one centred button, a
 * child face that scales on press, and a listener that collects clicks. Tests add or clear a
 * pointer with Press and Release, then step the host so the input is processed and the scaling can
 * advance.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;
using State = Vantrel.Utils.IUIState.UIState;

namespace Game.Tests.Foundation;

public class ButtonBaseTests : IDisposable
{
    // At 1080x1920 the canvas scale is 1: canvas units are screen pixels, the centre is (540, 960).
    private static readonly Vector2 Centre = new(540, 960);

    private readonly FoundationHost _f = new();
    private readonly ButtonBase _button;
    private readonly RectTransform _face;
    private readonly List<ButtonBase> _clicks = new();

    public ButtonBaseTests()
    {
        _f.Host.Input.ScreenSize = new Vector2(1080, 1920);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var obj = SceneObject.CreateUI("Button", canvas.Transform);
        // Built inactive so that ScaleOnPress and the Image are in place before the button first
        // becomes active.
        obj.SetActive(false);
        obj.RectTransform!.SizeDelta = new Vector2(300, 120);
        obj.AddComponent<Image>();
        _face = SceneObject.CreateUI("Face", obj.Transform).RectTransform!;
        _button = obj.AddComponent<ButtonBase>();
        _button.ScaleOnPress = _face;
        obj.SetActive(true);
        _button.OnClicked.AddListener(_clicks.Add);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Only changes the input state; the button reacts on the next host step. The pointer stays
    /// down until Release clears it.
    /// </summary>
    private void Press() => _f.Host.Input.Pointers.Add((0, Centre));

    private void Release() => _f.Host.Input.Pointers.Clear();

    [Fact]
    public void A_button_without_a_toolkit_button_gets_one_with_no_transition()
    {
        Assert.NotNull(_button.Button);
        // The button is given no toolkit button here, so the one found was added for it, with its
        // own visual transition off.
        Assert.Equal(SelectableTransition.None, _button.Button!.Transition);
        Assert.Null(_button.rectTransform);
    }

    [Fact]
    public void Press_shrinks_the_face_and_release_brings_it_back()
    {
        Press();
        _f.Step();
        _f.Host.Run(0.2f);
        // 0.2 s is long enough for the face to settle at 0.93 of its size, and again to return to
        // 1.
        Assert.Equal(0.93f, _face.LocalScale.X, 3);

        Release();
        _f.Host.Run(0.2f);
        Assert.Equal(1f, _face.LocalScale.X, 3);
        Assert.Equal(new[] { _button }, _clicks);
    }

    [Fact]
    public void A_release_during_the_shrink_turns_back_from_where_the_face_is()
    {
        Press();
        _f.Step();
        // 0.05 s leaves the shrink unfinished, so the release arrives while the face is between
        // its two sizes.
        _f.Host.Run(0.05f);
        Release();
        _f.Step();
        var turned = _face.LocalScale.X;
        Assert.InRange(turned, 0.93f, 0.999f);
        _f.Host.Run(0.1f);
        // The scale may only grow from where it turned; a drop below that value would mean the
        // shrink had carried on or restarted.
        Assert.InRange(_face.LocalScale.X, turned, 1f);
        _f.Host.Run(0.1f);
        Assert.Equal(1f, _face.LocalScale.X, 3);
    }

    [Fact]
    public void A_click_ticks_one_medium_haptic_then_raises_once()
    {
        var hapticsAtClick = new List<int>();
        // Notes how many haptics had played when the click arrived; a 1 shows that the haptic
        // comes before the event.
        _button.OnClicked.AddListener(_ => hapticsAtClick.Add(Haptics.Recorder.Played.Count));

        Press();
        _f.Step();
        Release();
        _f.Step();

        Assert.Equal(new[] { HapticPreset.MediumImpact }, Haptics.Recorder.Played);
        Assert.Equal(new[] { 1 }, hapticsAtClick);
        Assert.Single(_clicks);

        Haptics.Enabled = false;
        // Calls the handler directly: with haptics off the click is still raised, so clicks reach
        // 2 while haptics stay at 1.
        _button.OnClick();
        Assert.Single(Haptics.Recorder.Played);
        Assert.Equal(2, _clicks.Count);
    }

    [Fact]
    public void A_non_interactable_button_still_shrinks_but_raises_nothing()
    {
        // Blocks the click only; the press animation still plays.
        _button.Interactable = false;
        Assert.False(_button.Interactable);
        Press();
        _f.Step();
        _f.Host.Run(0.2f);
        Assert.Equal(0.93f, _face.LocalScale.X, 3);
        Release();
        _f.Step();
        Assert.Empty(_clicks);
    }

    [Fact]
    public void SetState_reaches_inactive_state_components_below_and_missing_rows_show_the_default()
    {
        var icon = SceneObject.CreateUI("Icon", _button.Transform);
        icon.AddComponent<Image>().Color = Color.Red;
        var image = icon.AddComponent<UIState_Image>();
        image.States.Add(new UIState_Image.StateImage { State = State.DEFAULT, Color = Color.Blue });
        image.States.Add(new UIState_Image.StateImage { State = State.DISABLED, Color = Color.Gray });
        // Switched off so that SetState has to reach components on inactive children too.
        icon.SetActive(false);

        _button.SetState(State.DISABLED);
        Assert.Equal(Color.Gray, icon.GetComponent<Image>()!.Color);
        // LOCKED has no row in States, so the image takes the DEFAULT row's blue and does not keep
        // the gray.
        _button.SetState(State.LOCKED);
        Assert.Equal(Color.Blue, icon.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Destroying_the_button_drops_its_listeners()
    {
        SceneObject.Destroy(_button.SceneObject);
        // Lets the host process the destruction; the C# object can still be called afterwards, but
        // it has no listeners left to tell.
        _f.Step();
        _button.OnClick();
        Assert.Empty(_clicks);
    }
}
