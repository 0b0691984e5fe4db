/*
 * Fills a pooled row with an icon and tag-coloured text, then runs its life as one tween sequence:
 * pop in, wait, call Destroy. Init reads colorAddition while writing the text, so the colour has
 * to be set before Init. Init and Destroy both kill the sequence first, so a callback left from an
 * earlier run cannot end a reused row.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A pooled notification row: an icon and a line of text that pops in, stays a while and goes back to its pool.</summary>
public class AgentNotificationItem : PoolableUI
{
    public const string ColorTag = "#color";
    public const float PopTime = 0.6f;

    public Text? text;
    public Image? icon;
    public static readonly Color DefaultColor = Utilities.GetColor(0x33DB47);

    public Color colorAddition = DefaultColor;

    [NotContent] private Sequence _sequence;
    [NotContent] private readonly Action _destroy;

    /// <summary>
    /// The delegate is made once here, so a reused row allocates no new one at each Init.
    /// </summary>
    public AgentNotificationItem() => _destroy = Destroy;

    public string Text => text?.Value ?? "";

    public AgentNotificationItem Init(Sprite? sprite, string? line, float time)
    {
        if (icon is not null)
        {
            icon.OverrideSprite = sprite;
            icon.Enabled = sprite is not null;
        }
        if (text is not null) text.Value = ColorTags(line, colorAddition);
        _sequence.Kill();
        Transform.LocalScale = Vector3.Zero;
        // The steps run in order: with time 2 the callback comes 2.6 seconds after Init.
        _sequence = Tweens.Sequence()
            .Append(Tweens.Scale(Transform, 1f, PopTime).SetEase(Ease.OutElastic))
            .AppendInterval(time)
            .AppendCallback(_destroy);
        return this;
    }

    /// <summary>The text with every colour tag given the colour, as "#RRGGBB".</summary>
    public static string ColorTags(string? line, Color color)
    {
        line ??= "";
        if (!line.Contains(ColorTag, StringComparison.Ordinal)) return line;
        // The tag's own # is replaced with it, so red 1, green 0.5, blue 0 gives #FF8000.
        return line.Replace(ColorTag, "#" + Hex(color), StringComparison.Ordinal);
    }

    private static string Hex(Color c) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", ToByte(c.R), ToByte(c.G), ToByte(c.B));

    /// <summary>
    /// Clamping keeps each channel to two hex digits.
    /// </summary>
    private static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public override void Destroy()
    {
        _sequence.Kill();
        if (icon is not null)
        {
            Tweens.Kill(icon.Transform);
            icon.OverrideSprite = null;
        }
        base.Destroy();
    }
}
