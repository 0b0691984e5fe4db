/*
 * Connects three switches to the audio and haptic controllers. Init copies the controllers' values
 * into the switches, OnShowEnd attaches the handlers once the opening is finished, and from then
 * on each toggle writes its new value back. Destroy removes the listeners again.
 */
using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The settings dialog: sound, music and haptics switches, each written straight into its controller.</summary>
public class DialogSettings : DialogBase
{
    public ButtonBase? ButtonClose;
    public ToggleBase? ToggleHaptic;
    public ToggleBase? ToggleSound;
    public ToggleBase? ToggleMusic;

    [NotContent] private Action<ToggleBase>? _onHaptic;
    [NotContent] private Action<ToggleBase>? _onSound;
    [NotContent] private Action<ToggleBase>? _onMusic;
    [NotContent] private Action<ButtonBase>? _onClose;

    public override void Init()
    {
        Center();
        // The switches are filled before OnShowEnd subscribes, so on a first opening this does not
        // run the handlers. Without a controller a switch shows as on.
        if (ToggleSound is not null) ToggleSound.IsOn = Controller.Audio?.HasSound ?? true;
        if (ToggleMusic is not null) ToggleMusic.IsOn = Controller.Audio?.HasMusic ?? true;
        if (ToggleHaptic is not null) ToggleHaptic.IsOn = Controller.Haptic?.HasHaptic ?? true;
        base.Init();
    }

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        Subscribe(ToggleHaptic, _onHaptic ??= OnToggleHaptic);
        Subscribe(ToggleSound, _onSound ??= OnToggleSound);
        Subscribe(ToggleMusic, _onMusic ??= OnToggleMusic);
        if (ButtonClose is not null)
        {
            _onClose ??= OnClose;
            ButtonClose.OnClicked.RemoveListener(_onClose);
            ButtonClose.OnClicked.AddListener(_onClose);
        }
    }

    /// <summary>
    /// OnShowEnd runs for each showing, so the handler is removed before it is added and one toggle
    /// still makes one call.
    /// </summary>
    private static void Subscribe(ToggleBase? toggle, Action<ToggleBase> handler)
    {
        if (toggle is null) return;
        toggle.OnToggled.RemoveListener(handler);
        toggle.OnToggled.AddListener(handler);
    }

    public void OnToggleSound(ToggleBase toggle)
    {
        // Without an audio controller the switch moves but nothing is stored.
        if (Controller.Audio is { } audio) audio.HasSound = toggle.IsOn;
    }

    public void OnToggleMusic(ToggleBase toggle)
    {
        if (Controller.Audio is { } audio) audio.HasMusic = toggle.IsOn;
    }

    public void OnToggleHaptic(ToggleBase toggle)
    {
        if (Controller.Haptic is { } haptic) haptic.HasHaptic = toggle.IsOn;
    }

    private void OnClose(ButtonBase button) => Hide();

    public override void Destroy()
    {
        // Clears every listener on these controls, including any that other code has added, not
        // just this dialog's handlers.
        ToggleHaptic?.OnToggled.RemoveAllListeners();
        ToggleSound?.OnToggled.RemoveAllListeners();
        ToggleMusic?.OnToggled.RemoveAllListeners();
        ButtonClose?.OnClicked.RemoveAllListeners();
        base.Destroy();
    }
}
