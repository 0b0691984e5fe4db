using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>An amount of money as text, rounded up to a whole number in short form.</summary>
public class Price : Component
{
    public Text? text;
    public Image? icon;
    private float _amount;
    private long _shown = long.MinValue;

    public float Amount
    {
        get => _amount;
        set
        {
            _amount = value;
            // Paying in frame steps leaves crumbs: 5.00001 left is shown as 5, not 6.
            var whole = (long)MathF.Ceiling(value - MarkerUpgrade.PaidTolerance);
            // A payment changes the amount every frame; the text changes only with the whole number.
            if (whole == _shown || text is null) return;
            _shown = whole;
            text.Value = Format(whole);
        }
    }

    // Most prices are below a thousand and are paid off digit by digit every frame: their texts are made once.
    private static readonly string?[] Small = new string?[1000];
    private static System.Globalization.CultureInfo? _smallCulture;

    private static string Format(long whole)
    {
        if (whole is < 0 or >= 1000) return Utilities.ToShortFormat(whole);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _smallCulture))
        {
            Array.Clear(Small);
            _smallCulture = culture;
        }
        return Small[whole] ??= Utilities.ToShortFormat(whole);
    }

    public Color Color
    {
        get => text is null ? Color.White : text.Color;
        set
        {
            if (text is not null) text.Color = value;
        }
    }
}
