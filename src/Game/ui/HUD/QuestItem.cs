/*
 * Shows a quest's progress by polling: Init binds the data, starts the pop-in and starts a routine
 * that copies Progress into the bar. Hide fades the row out and ends in Destroy, which undoes what
 * Init set up: the change subscription, the routine and the tweens. The row is pooled, so Init
 * also stops tweens and a routine left from an earlier use.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The interface row of one running quest: its title, icon and a bar of the products handed to its guests.</summary>
public class QuestItem : PoolableUI
{
    public Text? _text;
    public CanvasGroup? _canvasGroup;
    public Image? icon;
    public Image? progressBack;
    public Image? progress;
    public Animator? _animator;

    [NotContent] private QuestData? _data;
    [NotContent] private Action? _onChanged;
    [NotContent] private Action? _destroy;
    [NotContent] private Routine? _progressRoutine;

    /// <summary>
    /// Assigning it neither subscribes nor redraws; Init does that, and Destroy unsubscribes from
    /// the data held here at that moment.
    /// </summary>
    public QuestData? Data
    {
        get => _data;
        set => _data = value;
    }

    public QuestItem Init(QuestData data)
    {
        _data = data;
        _onChanged ??= OnChanged;
        data.OnChanged += _onChanged;
        if (progress is not null) progress.FillAmount = 0f;
        var def = data.Def;
        if (_text is not null) _text.Value = def?.Title ?? "";
        if (icon is not null)
        {
            icon.Sprite = def?.progressIcon;
            icon.SceneObject.SetActive(def?.progressIcon is not null);
        }
        if (def is not null)
        {
            if (progressBack is not null) progressBack.Color = def.progressBack;
            if (progress is not null) progress.Color = def.progressFront;
        }
        if (_canvasGroup is not null)
        {
            // Invisible and at zero scale through the 0.5 s delay, the row then fades in over 0.2
            // s and reaches full size after 0.9 s in all.
            _canvasGroup.Alpha = 0f;
            Tweens.Kill(_canvasGroup);
            _canvasGroup.FadeTo(1f, 0.2f).SetDelay(0.5f);
        }
        Transform.LocalScale = Vector3.Zero;
        Tweens.Kill(Transform);
        Tweens.Scale(Transform, 1f, 0.4f).SetDelay(0.5f).SetEase(Ease.OutBack);
        if (_progressRoutine is not null && !_progressRoutine.IsDone) _progressRoutine.Stop();
        _progressRoutine = StartRoutine(ProgressRoutine());
        return this;
    }

    public void Hide(float delay)
    {
        _destroy ??= Destroy;
        if (_canvasGroup is null)
        {
            // With nothing to fade, the row goes at once and the delay is not waited for.
            Destroy();
            return;
        }
        // Drops a fade-in still waiting or running, which would pull the alpha up again.
        Tweens.Kill(_canvasGroup);
        _canvasGroup.FadeTo(0f, 0.2f).SetDelay(delay).OnComplete(_destroy);
    }

    public override void Destroy()
    {
        if (_data is not null)
        {
            if (_onChanged is not null) _data.OnChanged -= _onChanged;
            _data = null;
        }
        if (_progressRoutine is not null && !_progressRoutine.IsDone) _progressRoutine.Stop();
        _progressRoutine = null;
        if (_canvasGroup is not null) Tweens.Kill(_canvasGroup);
        Tweens.Kill(Transform);
        base.Destroy();
    }

    private void OnChanged()
    {
    }

    private IEnumerator ProgressRoutine()
    {
        // Loops until Init or Destroy stops it; the bar can lag behind the data by about a second.
        while (true)
        {
            if (progress is not null && _data is not null) progress.FillAmount = _data.Progress;
            yield return Wait.Pooled.Seconds(1f);
        }
    }
}
