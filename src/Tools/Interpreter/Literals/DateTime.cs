using System.Globalization;

namespace Orvalis.Interpreter;

/// <summary>A date and time; read and written with the invariant culture.</summary>
public sealed class DateTime : Literal
{
    private const double MillisPerDay = 86_400_000d;
    // the largest move in milliseconds that can stay inside the years 1 to 9999
    private const double MaxMillis = 315_537_897_600_000d;

    private readonly System.DateTime value;

    public DateTime(System.DateTime value) => this.value = value;

    public System.DateTime Value => value;

    /// <summary>Reads a date with the general date-and-time parse.</summary>
    public static DateTime Parse(string text) => new(System.DateTime.Parse(text, CultureInfo.InvariantCulture));

    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);

    public string ToString(string format) => value.ToString(format, CultureInfo.InvariantCulture);

    public override bool Equals(object? obj) => obj is DateTime other && value.Ticks == other.value.Ticks;

    public override int GetHashCode() => value.Ticks.GetHashCode();

    public static implicit operator System.DateTime(DateTime date) => date.value;

    public static implicit operator DateTime(System.DateTime value) => new(value);

    public static Boolean AreEqual(DateTime? a, DateTime? b) =>
        a is not null && b is not null && a.value.Ticks == b.value.Ticks ? Boolean.True : Boolean.False;

    public static Boolean operator ==(DateTime? a, DateTime? b) => AreEqual(a, b);

    public static Boolean operator !=(DateTime? a, DateTime? b) => !AreEqual(a, b);

    public static DateTime operator +(DateTime date, Number days) => new(AddDays(date.value, (double)days));

    public static DateTime operator -(DateTime date, Number days) => new(AddDays(date.value, -(double)days));

    /// <summary>The days from the right date to the left one, fractions included.</summary>
    public static Number operator -(DateTime a, DateTime b) => new((decimal)(a.value - b.value).TotalDays);

    public static Boolean operator >(DateTime a, DateTime b) => Boolean.Of(a.value.Ticks > b.value.Ticks);

    public static Boolean operator >=(DateTime a, DateTime b) => Boolean.Of(a.value.Ticks >= b.value.Ticks);

    public static Boolean operator <(DateTime a, DateTime b) => Boolean.Of(a.value.Ticks < b.value.Ticks);

    public static Boolean operator <=(DateTime a, DateTime b) => Boolean.Of(a.value.Ticks <= b.value.Ticks);

    // moves are rounded to the millisecond, as dates have always moved here
    private static System.DateTime AddDays(System.DateTime date, double days)
    {
        var millis = days * MillisPerDay + (days >= 0 ? 0.5 : -0.5);
        if (double.IsNaN(millis) || millis <= -MaxMillis || millis >= MaxMillis)
            throw new ArgumentOutOfRangeException(nameof(days), "The added or subtracted value results in an un-representable DateTime.");
        return date.AddTicks((long)millis * TimeSpan.TicksPerMillisecond);
    }
}
