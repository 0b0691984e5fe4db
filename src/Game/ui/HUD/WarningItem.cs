/*
 * Fills a pooled row for one warning and passes its button's clicks to the Warnings given to Init.
 * Init attaches the button listener; Destroy detaches it and clears the owner and the action
 * before the row goes back to the pool.
 */
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One lasting, clickable warning row: an icon, a text and what a click does.</summary>
public class WarningItem : PoolableUI
{
    public CanvasGroup? _canvasGroup;
    public ButtonBase? button;

    [NotContent] private Warnings? _warnings;
    private Action<ButtonBase>? _onButton;

    public Action? OnClick { get; set; }

    public string? Id { get; set; }

    public WarningItem Init(Warnings warnings, string? id, Sprite? icon, string text, Action? onClicked)
    {
        OnClick = onClicked;
        Id = id;
        _warnings = warnings;
        if (button.IsAlive())
        {
            if (button!.Text.IsAlive()) button.Text!.Value = text;
            if (button.Icon.IsAlive()) button.Icon!.OverrideSprite = icon;
            _onButton ??= OnClicked;
            // Removing first keeps a single subscription when Init runs again without a Destroy
            // between; otherwise one click would be reported twice.
            button.OnClicked.RemoveListener(_onButton);
            button.OnClicked.AddListener(_onButton);
        }
        if (_canvasGroup.IsAlive())
        {
            Tweens.Kill(_canvasGroup!);
            _canvasGroup!.FadeTo(1f, 0.2f);
        }
        return this;
    }

    /// <summary>
    /// Once Destroy has cleared the owner, a late click does nothing.
    /// </summary>
    private void OnClicked(ButtonBase _) => _warnings?.OnWarningClicked(this);

    public override void Destroy()
    {
        _warnings = null;
        OnClick = null;
        if (_canvasGroup is not null) Tweens.Kill(_canvasGroup);
        if (button.IsAlive() && _onButton is not null) button!.OnClicked.RemoveListener(_onButton);
        base.Destroy();
    }
}
