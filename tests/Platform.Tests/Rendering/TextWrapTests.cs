/*
 * Checks how TextWrap.Lines splits text to a width, with the character count as the measure: in
 * the second case "The hard disk" would take 13 of 12, so "disk" starts the next line.
 */
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Tests.Rendering;

public sealed class TextWrapTests
{
    [Theory]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("The hard disk space is too small", 12, new[] { "The hard", "disk space", "is too small" })]
    [InlineData("网络异常请稍后重试", 4, new[] { "网络异常", "请稍后重", "试" })]
    [InlineData("one\ntwo", 10, new[] { "one", "two" })]
    [InlineData("unbreakableword", 5, new[] { "unbre", "akabl", "eword" })]
    public void LinesBreakAtSpacesThatFitOrBetweenCharacters(string text, int width, string[] expected)
    {
        Assert.Equal(expected, TextWrap.Lines(text, width, t => t.Length));
    }
}
