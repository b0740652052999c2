/*
 * Covers JsonText as a lenient layer over JsonNode: Write turns numbers and booleans into strings,
 * and AsInt, AsLong and AsBool read them back from either form. Parsing reports failure through a
 * null result and an error text, so callers need both to tell broken text from a document that is
 * absent or has another root. The last test takes the same rules through files in a temporary
 * World.
 */
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;

namespace Tamber.Formats.Tests.Json;

public sealed class JsonTextTests
{
    [Fact]
    public void Write_IsCompactWithEveryScalarAsAString()
    {
        var doc = JsonText.Parse("""{ "a": 12, "b": [1.5, true, false, "x"], "c": { "d": null }, "e": "中文 & <b>" }""", out var error);

        Assert.Null(error);
        Assert.Equal("""{"a":"12","b":["1.5","true","false","x"],"c":{"d":null},"e":"中文 & <b>"}""", JsonText.Write(doc));
    }

    [Fact]
    public void Write_EscapesWhatJsonNeeds()
    {
        var doc = new JsonObject { ["q"] = "say \"hi\"\n\\" };
        var text = JsonText.Write(doc);

        // Reading the text back checks the escaping without fixing which escape form is used.
        Assert.Equal("say \"hi\"\n\\", JsonText.AsString(JsonText.ParseObject(text, out _)!["q"]));
    }

    /// <summary>
    /// What is not a whole number within 32 bits gives 0 without throwing: "1.5", "abc",
    /// 99999999999 and a missing member.
    /// </summary>
    [Theory]
    [InlineData("""{"v":12}""", 12)]
    [InlineData("""{"v":"12"}""", 12)]
    [InlineData("""{"v":"-3"}""", -3)]
    [InlineData("""{"v":"1.5"}""", 0)]
    [InlineData("""{"v":"abc"}""", 0)]
    [InlineData("""{"v":99999999999}""", 0)]
    [InlineData("""{}""", 0)]
    public void AsInt_ReadsNumbersAndNumericStrings(string json, int expected) =>
        Assert.Equal(expected, JsonText.AsInt(JsonText.ParseObject(json, out _)!["v"]));

    [Fact]
    public void AsLong_ReadsLargeValues() =>
        Assert.Equal(99999999999L, JsonText.AsLong(JsonText.ParseObject("""{"v":"99999999999"}""", out _)!["v"]));

    /// <summary>
    /// Text counts as true unless it is empty or spells "false" in some casing, so "yes" and even
    /// "0" are true. A missing member and an object are false.
    /// </summary>
    [Theory]
    [InlineData("""{"v":true}""", true)]
    [InlineData("""{"v":false}""", false)]
    [InlineData("""{"v":"TRUE"}""", true)]
    [InlineData("""{"v":"False"}""", false)]
    [InlineData("""{"v":"yes"}""", true)]
    [InlineData("""{"v":"0"}""", true)]
    [InlineData("""{"v":""}""", false)]
    [InlineData("""{}""", false)]
    [InlineData("""{"v":{}}""", false)]
    public void AsBool_IsLenient(string json, bool expected) =>
        Assert.Equal(expected, JsonText.AsBool(JsonText.ParseObject(json, out _)!["v"]));

    /// <summary>
    /// An unclosed string, a surplus brace, a repeated key, empty text and a bare word. The reason
    /// matters because null alone could also be the JSON value null.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"1}")]
    [InlineData("{\"a\":1}}")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("")]
    [InlineData("nonsense")]
    public void Parse_FailureIsAbsentWithAReason(string text)
    {
        Assert.Null(JsonText.Parse(text, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// These are valid JSON without an object at the root, so the result is null and so is the
    /// error.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    public void ParseObject_OtherRootsAreAbsentWithoutError(string text)
    {
        Assert.Null(JsonText.ParseObject(text, out var error));
        Assert.Null(error);
    }

    [Fact]
    public void Parse_AcceptsCommentsAndTrailingCommas() =>
        Assert.Equal("1", JsonText.AsString(JsonText.ParseObject("{ // built in\n \"a\": 1, }", out _)!["a"]));

    [Fact]
    public void Files_AreReplacedWholeAndReadBack()
    {
        using var world = new World();
        var path = Path.Combine(world.Folders.DataFolder, "state", "doc.json");

        // A file that does not exist is no error, unlike the broken one at the end, whose error
        // names its path.
        Assert.Null(JsonText.ReadObjectFile(path, out var missing));
        Assert.Null(missing);

        JsonText.WriteFile(path, new JsonObject { ["long"] = new string('x', 1000) });
        JsonText.WriteFile(path, new JsonObject { ["a"] = 1 });

        // The first document was over 1000 characters, so any tail left by writing in place would
        // show in this exact comparison.
        Assert.Equal("""{"a":"1"}""", File.ReadAllText(path));
        Assert.Equal(1, JsonText.AsInt(JsonText.ReadObjectFile(path, out _)!["a"]));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));

        File.WriteAllText(path, "{");
        Assert.Null(JsonText.ReadObjectFile(path, out var broken));
        Assert.Contains(path, broken);
    }
}
