/*
 * Checks how DeviceUtils turns the text answers of a Java class into numbers and low-memory or
 * low-disk verdicts. WithAnswers defines that class in a new World, with the free values chosen by
 * the test and the totals fixed. Text that is not a whole number counts as zero, and zero counts
 * as low.
 */
using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Shell.Bundles;
using Tamber.Shell.Runtime;
using Tamber.Shell.Script;

namespace Tamber.Shell.Tests.Runtime;

public sealed class DeviceUtilsTests
{
    private static World WithAnswers(string? memory, string? disk)
    {
        var world = new World();
        world.Java.DefineClass(PlatformClass.platformname)
            .DefineMethod("getFreeMemory", _ => memory)
            .DefineMethod("getFreeDisk", _ => disk)
            .DefineMethod("getTotalMemory", _ => " +8589934592 ")
            .DefineMethod("getTotalDisk", _ => "12.5");
        return world;
    }

    /// <summary>
    /// The limit itself is not low: 409600 passes and 409599 does not. A fraction, an empty text
    /// and null all fall back to 0.
    /// </summary>
    [Theory]
    [InlineData("409599", true)]
    [InlineData("409600", false)]
    [InlineData("12.5", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    public void MemoryIsLowBelow400KiBForTheProbesAndTheCollector(string? answer, bool low)
    {
        using var world = WithAnswers(answer, "0");
        Assert.Equal(low, DeviceUtils.IsLowMemory);
        Assert.Equal(low, new RuntimeMemoryProbe().IsLowMemory);
    }

    /// <summary>
    /// As with memory, the comparison is strict, so 51200 is the first answer that is not low.
    /// </summary>
    [Theory]
    [InlineData("51199", true)]
    [InlineData("51200", false)]
    [InlineData("12.5", true)]
    [InlineData("", true)]
    public void DiskIsLowBelow50MiB(string answer, bool low)
    {
        using var world = WithAnswers("0", answer);
        Assert.Equal(low, DeviceUtils.IsLowDisk);
    }

    [Fact]
    public void ProbesLogMegabytesAfterTheFallbackAndPassTotalsOn()
    {
        using var world = WithAnswers("3145727", "x");
        var log = new LogRecorder(world);

        // The log shows whole megabytes, rounded down: 3145727 is one byte short of 3 * 1048576,
        // so it prints 2M.
        Assert.Equal(3145727, DeviceUtils.getFreeMemory());
        Assert.Equal(0, DeviceUtils.getFreeDisk());
        // Blanks and a plus sign around the number are accepted, and the value is larger than a
        // 32-bit integer can hold.
        Assert.Equal(8589934592, DeviceUtils.getTotalMemory());
        Assert.Equal(0, DeviceUtils.getTotalDisk());
        Assert.True(log.Has(LogKind.Log, "FreeMemory2M"));
        Assert.True(log.Has(LogKind.Log, "FreeDisk0M"));
    }

    [Fact]
    public void WithoutTheJavaClassEveryProbeIsZero()
    {
        using var world = new World();
        Assert.True(DeviceUtils.IsLowMemory);
        Assert.True(DeviceUtils.IsLowDisk);
    }
}
