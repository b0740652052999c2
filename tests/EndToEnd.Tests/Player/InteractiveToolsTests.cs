/*
 * Checks the answers of the Java-side class that InteractiveTools registers in a world, called by
 * method name through world.Java, and the reader of meminfo-style files. Its answers come back as
 * strings, so the numeric ones are parsed before they are compared.
 */
using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Player.JavaSide;

namespace Tamber.EndToEnd.Tests.Player;

public sealed class InteractiveToolsTests
{
    [Fact]
    public void TheStandInAnswersEveryMethodTheShellCallsFromThisMachine()
    {
        using var world = new World();
        InteractiveTools.Register(world, "7", "abc");
        var tools = world.Java.GetClass(InteractiveTools.ClassName);
        long Number(string method) => long.Parse(tools.Call<string>(method)!);

        Assert.Equal("", tools.Call<string>("setGameLoadingFinish"));
        // Register takes the channel id first and the sdk type second; the two different values
        // would expose a swap.
        Assert.Equal(("7", "abc"), (tools.Call<string>("initChannelId"), tools.Call<string>("initSdkType")));
        // InRange includes both ends, so free memory must be at least 1 and at most the total.
        Assert.InRange(Number("getFreeMemory"), 1, Number("getTotalMemory"));
        Assert.InRange(Number("getFreeDisk"), 1, Number("getTotalDisk"));
        // The bridge reports disk sizes in units of 1024 bytes, rounded down by the integer
        // division.
        Assert.Equal(world.Folders.TotalDiskBytes / 1024, Number("getTotalDisk"));
    }

    [Fact]
    public void MemInfoLinesAreReadInKilobytesAndAnythingElseIsNoAnswer()
    {
        var file = Path.GetTempFileName();
        try
        {
            // One good line and one with an unreadable number; SwapTotal is absent. A bad number,
            // a missing name and a missing file must each give null, not zero or an exception.
            File.WriteAllText(file, "MemTotal:       16318732 kB\nMemFree:  200 kB\nMemAvailable: broken kB\n");
            Assert.Equal(16318732, MachineMemory.ReadKilobytes(file, "MemTotal"));
            Assert.Null(MachineMemory.ReadKilobytes(file, "MemAvailable"));
            Assert.Null(MachineMemory.ReadKilobytes(file, "SwapTotal"));
            Assert.Null(MachineMemory.ReadKilobytes(file + ".missing", "MemTotal"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
