using System.Globalization;
using Tamber.Platform.Core;

namespace Tamber.Shell.Runtime;

/// <summary>
/// The game's clock: a millisecond timestamp that follows the server once synchronised, calendar
/// times in game time (UTC+8 whatever the device's zone), date formatting and unit conversions.
/// </summary>
public static class TimeUtils
{
    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Synchronisation state, kept per World.</summary>
    private sealed class ProcessState
    {
        public readonly DateTimeOffset EpochLocal = TimeZoneInfo.ConvertTime(DateTimeOffset.UnixEpoch, World.Current.TimeProvider.LocalTimeZone);
        public long DeltaTime;
        public long OffsetTime;
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    /// <summary>The Unix epoch in the device's time zone, the base of the device clock reading.</summary>
    public static DateTimeOffset mEpochLocal => State.EpochLocal;

    /// <summary>Server time in ms at the last synchronisation; 0 when never synchronised.</summary>
    public static long mDeltaTime => State.DeltaTime;

    /// <summary>Real time since start-up in ms at the last synchronisation.</summary>
    public static long mOffsetTime => State.OffsetTime;

    public static void setOffsetTime() => State.OffsetTime = RealtimeMilliseconds();

    public static void setDeltaTime(long delta) => State.DeltaTime = delta;

    /// <summary>Now in ms since the Unix epoch: the device clock until synchronised (or when asked), else server time advanced by real time.</summary>
    public static long currentMilliseconds(bool utc, bool clientLocal, bool isPrint)
    {
        var state = State;
        if (state.DeltaTime == 0 || clientLocal)
            return (long)(World.Current.TimeProvider.GetLocalNow() - state.EpochLocal).TotalMilliseconds;
        return state.DeltaTime + RealtimeMilliseconds() - state.OffsetTime;
    }

    public static long CalculateDelta(long time) => currentMilliseconds(false, false, false) - time;

    /// <summary>The game-time calendar value of a Unix millisecond timestamp.</summary>
    public static DateTime javaTimeToHostTime(long javaMiniSeconds) => s_epoch.AddTicks(checked(javaMiniSeconds * TimeSpan.TicksPerMillisecond)).AddHours(8);

    public static DateTime currentDateTime() => javaTimeToHostTime(currentMilliseconds(false, false, false));

    public static string TimeToString(long time) => Format(time, "yy-MM-dd");

    /// <summary>Formats with a template in which {0}, {1}, {2} stand for year (two digits), month and day.</summary>
    public static string TimeToString(long time, string str) =>
        Format(time, string.Format(CultureInfo.InvariantCulture, str, "yy", "MM", "dd"));

    /// <summary>As <see cref="TimeToString(long, string)"/> with a four-digit year.</summary>
    public static string TimeToStringFormat(long time, string str) =>
        Format(time, string.Format(CultureInfo.InvariantCulture, str, "yyyy", "MM", "dd"));

    public static long SecondsToMin(long seconds) => seconds / 60;

    public static long SecondsToHour(long seconds) => seconds / 3600;

    public static long MinToHour(long min) => min / 60;

    public static long MinToDay(long min) => min / 1440;

    public static long HourToDay(long hour) => hour / 24;

    /// <summary>A month counts as 30 days.</summary>
    public static long MinToMonth(long min) => MinToDay(min) / 30;

    /// <summary>Hour, minute and second of a text such as 20:30:00; null (logged) when it has fewer than three parts.</summary>
    public static int[]? getTimeArr(string timeStr)
    {
        ArgumentNullException.ThrowIfNull(timeStr);
        var parts = timeStr.Split(':');
        if (parts.Length < 3)
        {
            Debugger.LogError("推送时间格式不对 " + timeStr);
            return null;
        }
        return [ParsePart(parts[0]), ParsePart(parts[1]), ParsePart(parts[2])];
    }

    /// <summary>Today (device local date) at the given time of day, moved by <paramref name="offsetDay"/> days.</summary>
    public static DateTime getNotifyTime(string timeStr, int offsetDay)
    {
        var now = World.Current.TimeProvider.GetLocalNow().DateTime;
        var time = getTimeArr(timeStr);
        if (time == null) return now;
        return new DateTime(now.Year, now.Month, now.Day, time[0], time[1], time[2]).AddDays(offsetDay);
    }

    private static long RealtimeMilliseconds() => (long)(World.Current.Time.RealtimeSinceStartup * 1000f);

    private static string Format(long time, string pattern) => javaTimeToHostTime(time).ToString(pattern, CultureInfo.InvariantCulture);

    private static int ParsePart(string part) => int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
