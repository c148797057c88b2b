using System.Globalization;
using System.Text.RegularExpressions;

namespace TessaroCore.Tools;

public static partial class TsTools
{
    private const long MillisecondsPerMinute = 60_000;
    private const long MillisecondsPerHour = 3_600_000;
    private const long MillisecondsPerDay = 86_400_000;

    /// <summary>"mm:ss" under one hour, else "h:mm:ss" with as many hour digits as needed.</summary>
    public static string GetFormattedPlayingTime(long timeMilsec)
    {
        var seconds = timeMilsec / 1000;
        if (seconds < 3600)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}", seconds / 60, seconds % 60);
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:d2}:{2:d2}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    /// <summary>
    /// "-" for 0; else the time of day reached after <paramref name="time"/> ms: "s.ff" under a minute,
    /// "m:ss.f" under an hour, "h:mm:ss" (12-hour dial) from an hour. Digits beyond the pattern are cut.
    /// </summary>
    public static string GetClearTimeString(long time)
    {
        if (time <= 0)
        {
            return "-";
        }
        var timeOfDay = new DateTime(time % MillisecondsPerDay * TimeSpan.TicksPerMillisecond);
        var pattern = time < MillisecondsPerMinute ? "s.ff" : time < MillisecondsPerHour ? "m:ss.f" : "h:mm:ss";
        return timeOfDay.ToString(pattern, CultureInfo.InvariantCulture);
    }

    /// <summary>True when the dotted version <paramref name="newVersion"/> is newer than <paramref name="oldVersion"/>.</summary>
    public static bool IsNewerVersion(string? newVersion, string? oldVersion)
    {
        if (string.IsNullOrEmpty(oldVersion))
        {
            return true;
        }
        if (string.IsNullOrEmpty(newVersion))
        {
            return false;
        }
        var newSegments = newVersion.Split('.');
        var oldSegments = oldVersion.Split('.');
        for (var i = 0; i < newSegments.Length; i++)
        {
            if (i >= oldSegments.Length)
            {
                return true;
            }
            var newText = newSegments[i];
            var oldText = oldSegments[i];
            if (newText == oldText)
            {
                continue;
            }
            var newNumber = SegmentNumber(newText);
            var oldNumber = SegmentNumber(oldText);
            if (newNumber != oldNumber)
            {
                return newNumber > oldNumber;
            }
            if (newNumber == 0)
            {
                newText = newText.Replace("0", string.Empty, StringComparison.Ordinal);
                oldText = oldText.Replace("0", string.Empty, StringComparison.Ordinal);
            }
            if (newText != oldText)
            {
                // The invariant text order, so the answer is the same on every device.
                return string.Compare(newText, oldText, CultureInfo.InvariantCulture, CompareOptions.None) > 0;
            }
        }
        return false;
    }

    private static long SegmentNumber(string segment)
    {
        var digits = NonDigits().Replace(segment, string.Empty);
        if (digits.Length == 0)
        {
            return 0;
        }
        return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : long.MaxValue;
    }

    [GeneratedRegex("[^0-9]")]
    private static partial Regex NonDigits();
}
