/*
 * Pairs a time's text, which can be stored, with its parsed value, from which the whole seconds or
 * days up to now are measured. The setters fill both, and the getter parses the text when the
 * value is still unset.
 */
using System.Globalization;
using Engine;

public partial class AnalyticsWrapper
{
    /// <summary>A point in time kept as text in the invariant general form ("MM/dd/yyyy HH:mm:ss").</summary>
    [Serializable]
    public class TimeSave
    {
        public string StartTime = "";
        private DateTime m_StartTime;

        public TimeSave(DateTime time) => SetStartTime(time);

        public TimeSave(string time) => SetStartTime(time);

        internal TimeSave(string text, DateTime parsed)
        {
            StartTime = text;
            m_StartTime = parsed;
        }

        public void SetStartTime(DateTime time)
        {
            // The text drops fractions of a second, so a time read back can be slightly earlier
            // than the one held here.
            StartTime = time.ToString(CultureInfo.InvariantCulture);
            m_StartTime = time;
        }

        public void SetStartTime(string time)
        {
            StartTime = time;
            m_StartTime = TryParse(time, out var parsed) ? parsed : default;
        }

        public DateTime GetStartTime
        {
            get
            {
                // Text that is no date leaves the default value and is tried again on the next
                // read.
                if (m_StartTime == default && TryParse(StartTime, out var parsed)) m_StartTime = parsed;
                return m_StartTime;
            }
        }

        public int GetDurationInSeconds => (int)(Clock.UtcNow - GetStartTime).TotalSeconds;

        /// <summary>
        /// Counts full spans of 24 hours, not calendar days: 47 hours give 1.
        /// </summary>
        public int GetDurationInDays => (Clock.UtcNow - GetStartTime).Days;

        internal static bool TryParse(string? text, out DateTime time) =>
            DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
    }
}
