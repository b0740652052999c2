/*
 * Checks that DisplayProbe takes the display number only from local DISPLAY values, dropping a
 * screen suffix, so ":91.0" gives "91". Values with a host, a path or a malformed number give
 * null.
 */
using Tamber.Platform.Desktop;

namespace Tamber.Platform.Tests.Desktop;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(":0", "0")]
    [InlineData(":91.0", "91")]
    [InlineData("unix:12", "12")]
    [InlineData("unix:3.1", "3")]
    [InlineData("localhost:10.0", null)]
    [InlineData("host.example:0", null)]
    [InlineData(":", null)]
    [InlineData(":1.", null)]
    [InlineData(":x", null)]
    [InlineData("/tmp/launch-abc/org.xquartz:0", null)]
    public void OnlyLocalDisplaysAreProbed_ByTheirNumber(string display, string? number) =>
        Assert.Equal(number, DisplayProbe.LocalDisplayNumber(display));
}
