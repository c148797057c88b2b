namespace TessaroCore.Records;

/// <summary>Day numbers that key the daily records and the daily challenges.</summary>
public static class DateTimeExtension
{
    private const long TicksPerDay = 864_000_000_000L;

    /// <summary>Whole days since 0001-01-01 (the date's ticks divided by one day's ticks).</summary>
    public static int DaysFromEpoh(this DateTime dateTime) => (int)(dateTime.Ticks / TicksPerDay);
}
