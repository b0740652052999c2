/*
 * Feeds faulty manifests to the publish and uipack commands and checks the message each one
 * prints. Each row gives a verb, the JSON text and the part of the message that must appear.
 */
using static Tamber.Content.Tests.Tools.Tool;

namespace Tamber.Content.Tests.Tools;

/// <summary>A manifest fault is told in the manifest's terms: the file, the JSON path and the field, never a .NET type.</summary>
public sealed class ManifestErrorTests
{
    /// <summary>
    /// Positions in a JSON path count from zero, so the number in ["a.ab", 2] is reported as
    /// files[1], while lines count from one. The expected text is only a part of the message, so a
    /// row may stop in the middle of the list of known fields.
    /// </summary>
    [Theory]
    [InlineData("publish", """{"forced": {"colour": "red"}}""", "line 1: $.forced: unknown field 'colour'; known fields: version, files, showPopSize, hideLoading, texts")]
    [InlineData("publish", "{\n  \"forced\": {\n    \"showPopSize\": \"big\"\n  }\n}", "line 3: $.forced.showPopSize: field 'showPopSize' must be a whole number")]
    [InlineData("publish", """{"forced": {"files": ["a.ab", 2]}}""", "$.forced.files[1]: each item of 'files' must be a string")]
    [InlineData("publish", """{"forced": {"texts": {"title": false}}}""", "$.forced.texts.title: entry 'title' of 'texts' must be a string")]
    [InlineData("publish", """{"background": {"files": [{"level": 2}]}}""", "$.background.files[0]: missing required field 'path'")]
    [InlineData("publish", """{"forced": {"files": [,]}}""", "$.forced.files[0]: not valid JSON")]
    [InlineData("uipack", """{"name": "ui_x", "items": [{"type": "picture", "name": "a", "colour": 2}]}""", "$.items[0]: unknown field 'colour'; known fields: type, name,")]
    [InlineData("uipack", """{"name": "ui_x", "atlasSize": "large"}""", "$.atlasSize: field 'atlasSize' must be a whole number")]
    [InlineData("uipack", """{"name": "ui_x", "items": {}}""", "$.items: field 'items' must be an array")]
    [InlineData("uipack", """{"name": "ui_x", "items": [{"type": "picture"}]}""", "$.items[0]: missing required field 'name'")]
    [InlineData("uipack", """{"items": []}""", "$: missing required field 'name'")]
    public void AManifestFault_NamesTheFileThePathAndTheField(string verb, string json, string expected)
    {
        using var folder = new TempFolder();
        var manifest = folder.Write("manifest.json", System.Text.Encoding.UTF8.GetBytes(json));

        // The other publish options are valid, so the manifest is the only thing that can fail.
        var run = verb == "publish"
            ? Run("publish", manifest, "--out", folder.Combine("site"), "--base-url", "http://127.0.0.1:8080/")
            : Run("uipack", manifest);

        // A bad manifest is a failed run with code 1, unlike a bad option value, which is a usage
        // error.
        Assert.Equal(1, run.Code);
        Assert.StartsWith($"tamber {verb}: {manifest}", run.Error);
        Assert.Contains(expected, run.Error);
        // The message must be written for the manifest's author, so namespaces and type names from
        // a serializer's exception may not leak into it.
        Assert.DoesNotContain("Tamber.", run.Error);
        Assert.DoesNotContain(".NET", run.Error);
        Assert.DoesNotContain("System.", run.Error);
    }
}
