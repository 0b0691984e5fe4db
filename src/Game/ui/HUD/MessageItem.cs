/*
 * Runs one toast from a tween sequence whose last callback returns it to the pool, while a
 * separate tween scales it up. Init starts both; Destroy and OnDestroy stop them before the base
 * class takes over, so a row already given back is not destroyed again by its own callback.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One toast: pops in, holds, fades away and goes back to the pool.</summary>
public class MessageItem : PoolableUI
{
    public Text? _text;
    public CanvasGroup? _canvasGroup;

    private Action? _destroy;

    public MessageItem Init(string text, float time)
    {
        if (_text.IsAlive()) _text!.Value = text;
        _destroy ??= Destroy;
        var sequence = Tweens.Sequence();
        if (_canvasGroup.IsAlive())
        {
            Tweens.Kill(_canvasGroup!);
            sequence.Append(_canvasGroup!.FadeTo(1f, 0.2f));
            sequence.AppendInterval(time);
            sequence.Append(_canvasGroup!.FadeTo(0f, 0.2f));
            sequence.SetId(_canvasGroup);
        }
        else
        {
            // Without a group nothing fades, but the toast lives just as long: a time of 2 gives
            // 0.2 + 2 + 0.2 = 2.4 s in both branches.
            sequence.AppendInterval(time + 0.4f);
            sequence.SetId(this);
        }
        sequence.AppendCallback(_destroy);
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(Transform, 1f, 0.4f).SetEase(Ease.OutBack);
        return this;
    }

    public override void Destroy()
    {
        StopTweens();
        base.Destroy();
    }

    private void StopTweens()
    {
        // The sequence's id is the group or this, depending on the branch Init took, so both are
        // killed.
        if (_canvasGroup is not null) Tweens.Kill(_canvasGroup);
        Tweens.Kill(this);
        Tweens.Kill(Transform);
    }

    protected override void OnDestroy()
    {
        StopTweens();
        base.OnDestroy();
    }
}
