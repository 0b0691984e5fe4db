using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The interface row of a running task: its description and icon, popping in and ticking off.</summary>
public class TaskItem : PoolableUI
{
    public const string CHECKED = "checked";
    public const float SHOW_DELAY = 0.5f;
    public const float TICK_TIME = 0.5f;

    public Text? _text;
    public CanvasGroup? _canvasGroup;
    public Image? icon;

    [NotContent] private Animator? _animator;
    [NotContent] private TaskData? _data;
    private Action? _destroy;

    public TaskData? Data { get => _data; set => _data = value; }

    public TaskItem Init(TaskData data)
    {
        _data = data;
        if (_text.IsAlive()) _text!.Value = data.Def?.Description ?? "";
        _animator = SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        if (icon.IsAlive()) icon!.OverrideSprite = data.Def?.Icon;
        if (_animator.IsAlive() && _animator!.HasParameter(CHECKED)) _animator.SetBool(CHECKED, false);
        if (_canvasGroup.IsAlive())
        {
            _canvasGroup!.Alpha = 0f;
            Tweens.Kill(_canvasGroup);
            _canvasGroup.FadeTo(1f, 0.2f).SetDelay(SHOW_DELAY);
        }
        Tweens.Kill(Transform);
        Transform.LocalScale = new Vector3(0.02f);
        Tweens.Scale(Transform, 1f, 0.4f).SetDelay(SHOW_DELAY).SetEase(Ease.OutBack);
        return this;
    }

    /// <summary>Ticks the row off, fades it out after the delay and gives it back.</summary>
    public void Hide(float delay)
    {
        if (_animator.IsAlive() && _animator!.HasParameter(CHECKED))
        {
            _animator.SetBool(CHECKED, true);
            delay += TICK_TIME;
        }
        // A row without a group to fade goes at once rather than staying on screen for good.
        if (!_canvasGroup.IsAlive())
        {
            Destroy();
            return;
        }
        Tweens.Kill(_canvasGroup!);
        _destroy ??= Destroy;
        _canvasGroup!.FadeTo(0f, 0.2f).SetDelay(delay).OnComplete(_destroy);
    }

    public override void Destroy()
    {
        _data = null;
        StopTweens();
        base.Destroy();
    }

    private void StopTweens()
    {
        if (_canvasGroup is not null) Tweens.Kill(_canvasGroup);
        Tweens.Kill(Transform);
    }

    protected override void OnDestroy()
    {
        StopTweens();
        base.OnDestroy();
    }
}
