using Tamber.Shell.Config;

namespace Tamber.Shell.Tests.Config;

public sealed class VersionCompareTests
{
    /// <summary>
    /// Parts compare as numbers up to the shorter length; unreadable or overflowing ones count as
    /// 0. Empty text ranks below 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.2.0", 1)]
    [InlineData("1.2.0", "1.10.0", -1)]
    [InlineData("1.0.12", "1.0.12", 0)]
    [InlineData("1.2", "1.2.5", 0)]
    [InlineData("1.a.3", "1.0.3", 0)]
    [InlineData("1.a.3", "1.1.3", -1)]
    [InlineData("1..3", "1.0.4", -1)]
    [InlineData(null, "", 0)]
    [InlineData("", null, 0)]
    [InlineData("0.0.1", null, 1)]
    [InlineData("", "0.0.0", -1)]
    [InlineData("2", "10", -1)]
    [InlineData("99999999999.1", "0.2", -1)]
    public void CompareVersion(string? v1, string? v2, int expected) => Assert.Equal(expected, VersionCompare.CompareVersion(v1, v2));

    /// <summary>
    /// Adds the parts: 1.2.3 gives 6, and 1.x.3 gives 4.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 6)]
    [InlineData("1.x.3", 4)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ConvertToIntVersion(string? ver, int expected) => Assert.Equal(expected, VersionCompare.ConvertToIntVersion(ver));
}
