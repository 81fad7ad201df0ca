using System.Globalization;

namespace Drovane.Game.Extensions;

/// <summary>The time texts shown to the player.</summary>
public static partial class OtherExtensions
{
    /// <summary>
    /// "{0:D2}h {1:D2}m" (hours, minutes) when the span's hours component is not 0, else "{0:D2}m {1:D2}s"
    /// (minutes, seconds). The hours component is the hour within the day: days are not shown.
    /// </summary>
    public static string GetDateTimeString(this TimeSpan span) =>
        span.Hours != 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}h {1:D2}m", span.Hours, span.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}m {1:D2}s", span.Minutes, span.Seconds);

    /// <summary><see cref="GetDateTimeString(TimeSpan)"/> of a span of that many whole seconds.</summary>
    public static string GetDateTimeString(int seconds) => TimeSpan.FromSeconds(seconds).GetDateTimeString();

    /// <summary>
    /// Minutes and seconds joined by ":" (65 gives 01:05, 600 gives 10:00, 3,725 gives 62:05): the minutes
    /// get a leading "0" below 600 s, the seconds when they are 9 or less. A negative count shows as 00:00.
    /// </summary>
    public static string IntToFormattedTime(this int seconds)
    {
        // A countdown that overshoots zero in one long frame shows 00:00, not "00:0-5".
        if (seconds < 0) seconds = 0;
        int minutes = seconds / 60;
        int rest = seconds % 60;
        string m = minutes.ToString(CultureInfo.InvariantCulture);
        string r = rest.ToString(CultureInfo.InvariantCulture);
        return (seconds < 600 ? "0" + m : m) + ":" + (rest <= 9 ? "0" + r : r);
    }
}
