using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>An amount of money as text, rounded up to a whole number in short form.</summary>
public class Price : Component
{
    public Text? text;
    public Image? icon;
    [NotContent] private float _amount;
    [NotContent] private long _shown = long.MinValue;

    public float Amount
    {
        get => _amount;
        set
        {
            _amount = value;
            var whole = (long)MathF.Ceiling(value);
            // A payment changes the amount every frame; the text changes only with the whole number.
            if (whole == _shown || text is null) return;
            _shown = whole;
            text.Value = Utilities.ToShortFormat(whole);
        }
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
