using System.Collections;
using System.Globalization;
using Engine;
using Vantrel;

namespace Vantrel.Idle;

/// <summary>The level-up dialog: the new level with its texts; it animates in and out and ignores clicks on the shade.</summary>
public class DialogLevelUp : DialogBase
{
    public const float ShowTime = 0.5f;
    public const float HideTime = 0.3f;
    private static readonly int ShownId = Animator.StringToHash("shown");

    public string StateId = "dialog_levelup";
    public Text? textTitle;
    public Text? textLevel;
    public Text? textTitleShadow;
    public Text? textSubtitle;
    public Text? textSubtitleShadow;
    public Text? textDescriptionTitle;
    public Text? textDescription;
    [NotContent] private Animator? animator;

    /// <summary>The level the dialog shows.</summary>
    public ProgressionDef.ProgressionLevel? Level { get; private set; }

    /// <summary>Whether the dialog's animator is told to show it.</summary>
    public bool AnimatorShown => animator is not null && animator.GetBool(ShownId);

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<Animator>();
    }

    public void Init(ProgressionDef.ProgressionLevel? level)
    {
        SetSizeStretched();
        Level = level;
        if (level is not null)
        {
            Write(textLevel, string.Format(CultureInfo.CurrentCulture, "{0}", level.Level));
            Write(textTitle, level.DialogTitle);
            Write(textTitleShadow, level.DialogTitle);
            Write(textSubtitle, level.DialogSubtitle);
            Write(textSubtitleShadow, level.DialogSubtitle);
            Write(textDescriptionTitle, level.DialogDescriptionTitle);
            Write(textDescription, level.DialogDescription);
        }
        Init();
    }

    private static void Write(Text? text, string? value)
    {
        if (text is not null) text.Value = value ?? "";
    }

    public override void OnVisibilityChange(bool visible)
    {
        Log("VISIBILTY CHANGE: " + (visible ? "True" : "False"));
        animator?.SetBool(ShownId, visible);
    }

    /// <summary>The shade does not close this dialog: only its button or the back key does.</summary>
    public override void OnShadeClick()
    {
    }

    // The opening step activates the dialog, so its wait can only start after it.
    public override void Show()
    {
        OnShowStart();
        StartRoutine(ShowEndAfter());
    }

    public override void Hide()
    {
        if (State != DialogState.OPEN) return;
        OnHideStart();
        StartRoutine(HideEndAfter());
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        // A layer that was never hidden counts as visible: its flag is only set by a hide and the show after it.
        animator?.SetBool(ShownId, dialogView is not DialogView { IsLayerHidden: true });
    }

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        ControllerGame.Level?.Stats.Set(Stats.StateType.DIALOG_OPEN, StateId, true);
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        animator?.SetBool(ShownId, false);
    }

    private IEnumerator ShowEndAfter()
    {
        yield return Wait.Pooled.Seconds(ShowTime);
        OnShowEnd();
    }

    private IEnumerator HideEndAfter()
    {
        yield return Wait.Pooled.Seconds(HideTime);
        OnHideEnd();
    }

    /// <summary>Part of the dialogs' shared surface; this dialog has no tabs.</summary>
    public void OnToggleChanged(UpgradeTab tab, bool on)
    {
        if (tab.Panel is { } panel && panel.IsAlive()) panel.SceneObject.SetActive(on);
    }

    public override void Destroy()
    {
        ControllerGame.Level?.Stats.Set(Stats.StateType.DIALOG_OPEN, StateId, false);
        base.Destroy();
    }
}
