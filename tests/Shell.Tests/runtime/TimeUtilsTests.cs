/*
 * Checks the clock, formatting, conversion and parsing helpers of TimeUtils. Device builds a World
 * on a clock that moves only when a test sets it, in a zone where the device's date differs from
 * the game's. Before synchronisation the current time follows that clock; after setDeltaTime and
 * setOffsetTime it follows the server's time plus the time the world has run since.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Tests.Runtime;

public sealed class TimeUtilsTests
{
    /// <summary>A device five hours behind UTC, so game time (UTC+8) and device time differ.</summary>
    private static readonly TimeZoneInfo s_deviceZone = TimeZoneInfo.CreateCustomTimeZone("device-5", TimeSpan.FromHours(-5), "device-5", "device-5");

    /// <summary>
    /// This is 03:15:30.250 UTC on 6 March and 11:15:30.250 in game time, so a mix-up of the two
    /// zones gives a wrong date as well as a wrong hour.
    /// </summary>
    private static readonly DateTimeOffset s_deviceNow = new(2024, 3, 5, 22, 15, 30, 250, TimeSpan.FromHours(-5));

    private static (World World, FixedTimeProvider Clock) Device()
    {
        var clock = new FixedTimeProvider(s_deviceNow, s_deviceZone);
        return (new World(new WorldOptions { TimeProvider = clock }), clock);
    }

    [Fact]
    public void CurrentMilliseconds_FollowsTheDeviceUntilSynchronised()
    {
        var (world, clock) = Device();
        using var _ = world;

        Assert.Equal(s_deviceNow.ToUnixTimeMilliseconds(), TimeUtils.currentMilliseconds(false, false, false));
        clock.Now = clock.Now.AddSeconds(10);
        Assert.Equal(s_deviceNow.ToUnixTimeMilliseconds() + 10_000, TimeUtils.currentMilliseconds(true, false, true));
    }

    [Fact]
    public void CurrentMilliseconds_AfterSynchronisingFollowsTheServerAndRealTime()
    {
        var (world, clock) = Device();
        using var _ = world;
        const long server = 1_700_000_000_000;
        // Lets the world run for two seconds first, so the offset is 2000 and a result that
        // ignored it would be wrong.
        world.Step(2.0);

        TimeUtils.setDeltaTime(server);
        TimeUtils.setOffsetTime();
        Assert.Equal(2000, TimeUtils.mOffsetTime);
        Assert.Equal(server, TimeUtils.currentMilliseconds(false, false, false));

        // The world has now run 3500 ms; less the offset of 2000, that puts the time 1500 past the
        // server's.
        world.Step(1.5);
        // Sets the device clock back three days to show that synchronised time ignores it. Only
        // the call with the second flag set still answers with the device clock.
        clock.Now = clock.Now.AddDays(-3);
        Assert.Equal(server + 1500, TimeUtils.currentMilliseconds(false, false, false));
        // The current time is server + 1500, so the distance to server + 1000 is 500.
        Assert.Equal(500, TimeUtils.CalculateDelta(server + 1000));
        Assert.Equal(clock.Now.ToUnixTimeMilliseconds(), TimeUtils.currentMilliseconds(false, true, false));
    }

    [Fact]
    public void EachWorldKeepsItsOwnSynchronisation()
    {
        var (world, _) = Device();
        // Leaves a value behind in the first world; the next one must start from 0 all the same.
        using (world) TimeUtils.setDeltaTime(42);
        var (other, _) = Device();
        using (other) Assert.Equal(0, TimeUtils.mDeltaTime);
    }

    [Fact]
    public void GameTimeIsUtcPlusEight()
    {
        var (world, _) = Device();
        using var _ = world;

        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), TimeUtils.javaTimeToHostTime(0));
        Assert.Equal(new DateTime(2024, 3, 6, 11, 15, 30, 250), TimeUtils.currentDateTime());
    }

    /// <summary>
    /// The placeholders are year, month and day, and the rest of the template is a date format.
    /// Zero is 08:00 on 1 January 1970 in game time, so -28,800,001, eight hours and one
    /// millisecond earlier, falls on the last day of 1969 at 23:59.
    /// </summary>
    [Theory]
    [InlineData(0L, null, false, "70-01-01")]
    [InlineData(0L, "{0}/{1}/{2}", true, "1970/01/01")]
    [InlineData(0L, "{1}.{2}", false, "01.01")]
    [InlineData(0L, "{2}", false, "01")]
    [InlineData(1709676930000L, "{0}-{1}-{2} HH:mm:ss", true, "2024-03-06 06:15:30")]
    [InlineData(1709676930000L, "{0}年{1}月{2}日", false, "24年03月06日")]
    [InlineData(-28_800_001L, "{0}{1}{2} HH:mm", false, "691231 23:59")]
    public void Formatting(long time, string? template, bool fourDigitYear, string expected)
    {
        // A null template selects the overload without one, and the flag selects the method that
        // writes four digits of the year.
        var actual = template == null ? TimeUtils.TimeToString(time)
            : fourDigitYear ? TimeUtils.TimeToStringFormat(time, template) : TimeUtils.TimeToString(time, template);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Formatting_UnknownPlaceholderIsAFormatError()
    {
        // Only the numbers 0 to 2 are filled in, and an unclosed brace fails in the same way.
        Assert.Throws<FormatException>(() => TimeUtils.TimeToString(0, "{3}"));
        Assert.Throws<FormatException>(() => TimeUtils.TimeToStringFormat(0, "{0"));
    }

    [Fact]
    public void UnitConversionsTruncateTowardZero()
    {
        // -90 seconds are -1.5 minutes and give -1, where rounding down would give -2.
        Assert.Equal(-1, TimeUtils.SecondsToMin(-90));
        Assert.Equal(1, TimeUtils.SecondsToMin(119));
        Assert.Equal(2, TimeUtils.SecondsToHour(7199 + 1));
        Assert.Equal(23, TimeUtils.MinToHour(1439));
        Assert.Equal(0, TimeUtils.MinToDay(1439));
        Assert.Equal(-1, TimeUtils.HourToDay(-47));
        // A month counts as 30 days or 43200 minutes, so 86399 is one minute short of two months.
        Assert.Equal(1, TimeUtils.MinToMonth(86399));
        Assert.Equal(0, TimeUtils.MinToMonth(43199));
    }

    [Fact]
    public void TimeArr_ParsesThreePartsOrLogs()
    {
        var (world, _) = Device();
        using var _ = world;
        var errors = new List<string>();
        world.Log.Receiver = (text, _, kind) => { if (kind == LogKind.Error) errors.Add(text); };

        // The fourth part is dropped. Fewer than three parts give null and one logged error, while
        // a part that is not a number throws.
        Assert.Equal([20, 30, 5], TimeUtils.getTimeArr("20:30:05:99")!);
        Assert.Null(TimeUtils.getTimeArr("20:30"));
        Assert.EndsWith("推送时间格式不对 20:30", Assert.Single(errors));
        Assert.Throws<FormatException>(() => TimeUtils.getTimeArr("20:xx:00"));
    }

    [Fact]
    public void NotifyTime_IsTodayOnTheDeviceAtTheGivenTime()
    {
        var (world, _) = Device();
        using var _ = world;

        // The day offset counts from the device's date, 5 March, and not from the game's, 6 March.
        // Five days back is 29 February, as 2024 is a leap year.
        Assert.Equal(new DateTime(2024, 3, 6, 20, 30, 0), TimeUtils.getNotifyTime("20:30:00:99", 1));
        Assert.Equal(new DateTime(2024, 2, 29, 7, 0, 0), TimeUtils.getNotifyTime("7:0:0", -5));
        // A text with too few parts gives the device's current time, and the day offset is not
        // applied.
        Assert.Equal(s_deviceNow.DateTime, TimeUtils.getNotifyTime("20:30", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtils.getNotifyTime("24:00:00", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeUtils.getNotifyTime("10:60:00", 0));
    }
}
