/*
 * Binds one GameResource to a label and a progress bar. Init subscribes to the resource's
 * OnChanged, each change runs Refresh, and Destroy unsubscribes. AnimateFrom counts the label with
 * a tween targeted at this Transform, which lets Refresh stop it when a new amount arrives. The
 * Emit methods borrow an item from Pooler, fly it to the icon and give it back; they do not change
 * the resource themselves.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Vantrel.Utils;

/// <summary>Shows a <see cref="GameResource"/> as text and a bar, counts its text with a tween and flies pooled items to its icon.</summary>
public class GameResourceUI : BaseBehaviour
{
    public Image? icon;
    public bool useProgress;
    public RectTransform? progressBar;
    public bool useText;
    /// <summary>
    /// The "#" format rounds to whole numbers and prints nothing for zero: 12.6 shows as 13, and 0
    /// as empty text.
    /// </summary>
    public string textFormat = "{0:#}";
    public Text? text;
    public Engine.Scene.Transform? ParticleHolder;

    [NotContent] public GameResource? resource;
    [Field] private Color _color = Color.White;
    [NotContent] public float value;

    public Image? Icon => icon;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (text is not null) text.Color = value;
        }
    }

    public int DisplayAmount
    {
        set
        {
            if (text is not null) text.Value = Format(value);
        }
    }

    /// <summary>
    /// Call Destroy before binding another resource, because Init adds its listener without
    /// removing an earlier one.
    /// </summary>
    public void Init(GameResource resource)
    {
        this.resource = resource;
        resource.OnChanged.AddListener(OnResourceChanged);
        Refresh();
    }

    public void Destroy()
    {
        if (resource is null) return;
        resource.OnChanged.RemoveListener(OnResourceChanged);
        resource = null;
    }

    // The resource outlives the counter, so a destroyed counter must not stay subscribed to it.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        Destroy();
    }

    /// <summary>Adds 1000 to the bound resource in debug builds.</summary>
    public void OnClick()
    {
        if (Engine.Core.Debug.IsDebugBuild) resource?.AddAmount(1000);
    }

    /// <summary>Counts the label from <paramref name="amount"/> up or down to the resource's amount.</summary>
    public void AnimateFrom(int amount, float delay, float time)
    {
        if (time <= 0) return;
        Tweens.Kill(Transform);
        value = amount;
        var end = resource?.amount ?? 0f;
        // The target is fixed when the tween is built, but the final step reads the resource
        // again, so the label ends on the current amount.
        Tweens.To(() => value, v => value = v, end, time)
            .SetDelay(delay)
            .SetTarget(Transform)
            .OnUpdate(text is null ? null : () => text.Value = Format(value))
            .OnComplete(text is null ? null : () => text.Value = Format(resource?.amount ?? end));
        // Shows the starting amount at once, since the tween writes nothing until its delay has
        // passed.
        if (text is not null) text.Value = Format(Utilities.ToResourceValue(amount));
    }

    /// <summary>Flies a pooled item from a screen point to the icon, punches the icon and reports when done.</summary>
    public void EmitFromScreen(Vector3 startingScreenPoint, float duration, float delay, string poolerId,
        Action<int>? onSequenceEnded, int resourceAmount, float sequenceEndDelay)
    {
        var item = Pooler.Spawn<PoolableUI>(poolerId, ParticleHolder);
        if (item is null) return;
        var t = item.Transform;
        t.Position = startingScreenPoint;
        t.LocalScale = Vector3.Zero;
        var target = icon is not null ? icon.Transform.Position : startingScreenPoint;
        // The move is inserted at time 0, not appended, so it runs beside the scaling. With
        // duration 1 and no delay, the item grows to 1.2 by 0.5, then settles to 1 as it lands at
        // 1.
        Tweens.Sequence()
            .AppendInterval(delay)
            .Append(Tweens.Scale(t, 1.2f, duration / 2f))
            .Append(Tweens.Scale(t, 1f, duration / 2f))
            .Insert(0f, Tweens.Move(t, target, duration).SetEase(Ease.InCubic))
            .OnComplete(() =>
            {
                PunchIcon();
                item.Destroy();
                if (onSequenceEnded is not null) Tweens.DelayedCall(sequenceEndDelay, () => onSequenceEnded(resourceAmount));
            });
    }

    public void EmitFromWorld(Camera camera, Vector3 startingWorldPos, float duration, float delay, string poolerId,
        Action<int>? onSequenceEnded, int resourceAmount) =>
        EmitFromScreen(camera.WorldToScreenPoint(startingWorldPos), duration, delay, poolerId, onSequenceEnded, resourceAmount, 0f);

    private void PunchIcon()
    {
        if (icon is null) return;
        var t = icon.Transform;
        // Stops a running punch and resets the scale, so that quick arrivals do not start from a
        // half-distorted icon.
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        Tweens.PunchScale(t, new Vector3(0.2f), 0.2f, 10, 1f).OnComplete(() => t.LocalScale = Vector3.One);
    }

    private void OnResourceChanged(GameResource changed) => Refresh();

    private void Refresh()
    {
        // A count still running would overwrite the new text on its next update.
        Tweens.Kill(Transform);
        if (resource is null) return;
        if (useText && text is not null) text.Value = Format(resource.amount);
        if (!useProgress || progressBar is null) return;
        var percent = resource.Percent;
        // The pivot picks the side the bar grows from. At 0.25, a left or centred pivot puts the
        // right anchor at 0.25, while a right pivot puts the left anchor at 0.75.
        if (progressBar.Pivot.X <= 0.5f) progressBar.AnchorMax = new Vector2(percent, 1f);
        else progressBar.AnchorMin = new Vector2(1f - percent, 0f);
    }

    private string Format(object amount) => string.Format(CultureInfo.CurrentCulture, textFormat, amount);
}
