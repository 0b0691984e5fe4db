/*
 * Wraps one format string for both directions, so text from Serialize can be read back by
 * Deserialize to the precision the format keeps.
 */
using System.Globalization;

namespace Vantrel.Idle.Serialization;

/// <summary>Writes and reads date-times in one fixed format with the invariant culture.</summary>
public class DateTimeFormatter
{
    public string format;

    public DateTimeFormatter(string format) => this.format = format;

    public string Serialize(DateTime dateTime) => dateTime.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Text that does not match the format throws FormatException, which CommonAnalyticsProvider
    /// catches to fall back to the current time.
    /// </summary>
    public DateTime Deserialize(string str) =>
        DateTime.ParseExact(str, format, CultureInfo.InvariantCulture, DateTimeStyles.None);

    public string ToString(DateTime dateTime, string? format = null) =>
        dateTime.ToString(string.IsNullOrEmpty(format) ? this.format : format, CultureInfo.InvariantCulture);
}
