/*
 * Covers how bundle plans are made and where their output may go. A plan comes either from input
 * paths, one bundle for each file or folder, or from a JSON manifest that names bundles and groups
 * files into them. The packer then turns a bundle name into a target path, which must stay inside
 * the output folder. Bad manifests must fail with a message that names the manifest and the fault.
 */
using Tamber.Content.Payloads;

namespace Tamber.Content.Tests.Payloads;

public sealed class BundlePlanTests
{
    [Fact]
    public void InputsBecomeOneBundleEachAndAManifestGroupsFiles()
    {
        using var folder = new TempFolder();
        folder.Write("src/UI Main/b.txt", [1]);
        folder.Write("src/UI Main/a/c.txt", [2]);
        var single = folder.Write("src/Welcome.txt", [3]);
        File.WriteAllText(folder.Combine("src/pack.json"), """{"bundles":[{"name":"ui/both.ab","files":["Welcome.txt","UI Main"]}]}""");

        // The bundle name is the last path segment in lower case without spaces, so "UI Main/"
        // gives uimain.ab despite the trailing slash.
        var plans = BundlePlan.FromInputs([folder.Combine("src", "UI Main") + "/", single]);
        var fromManifest = Assert.Single(BundlePlan.FromManifest(folder.Combine("src/pack.json")));

        Assert.Equal(["uimain.ab", "welcome.ab"], plans.Select(p => p.Name));
        // Files are listed in path order, not in the order they were written: a/c.txt comes before
        // b.txt.
        Assert.Equal(["a/c.txt", "b.txt"], plans[0].Files.Select(f => Path.GetRelativePath(folder.Combine("src", "UI Main"), f)));
        Assert.Equal("ui/both.ab", fromManifest.Name);
        // Manifest paths are relative to the manifest's own folder. Welcome.txt plus the two files
        // under "UI Main" make three.
        Assert.Equal(3, fromManifest.Files.Count);
        Assert.Throws<FileNotFoundException>(() => BundlePlan.FromInputs([folder.Combine("nothing")]));
    }

    /// <summary>
    /// The rows climb out directly, climb out after entering a subfolder, and use an absolute path.
    /// A plain subfolder such as ui/fine.ab must still be accepted.
    /// </summary>
    [Theory]
    [InlineData("../escape.ab")]
    [InlineData("ui/../../escape.ab")]
    [InlineData("/tmp/escape.ab")]
    public void ABundleNameCannotLeaveTheOutputFolder(string name)
    {
        using var folder = new TempFolder();
        var packer = new BundlePacker(folder.Combine("out"), "0123456789abcdef", "unused");

        Assert.Throws<InvalidDataException>(() => packer.TargetOf(name));
        Assert.StartsWith(folder.Combine("out"), packer.TargetOf("ui/fine.ab"));
    }

    /// <summary>
    /// A null fault marks a manifest that must be accepted; the other rows give a part of the
    /// expected message.
    /// </summary>
    [Theory]
    [InlineData("""{"bundles":[{"name":"a.ab","files":["x.txt"]}], "comment": "other members are ignored"}""", null)]
    [InlineData("""{"bundles": [""", "line 1: $.bundles[0]: not valid JSON: Expected depth to be zero")]
    [InlineData("""{"bundles": "a.ab"}""", "$.bundles: field 'bundles' must be an array")]
    [InlineData("""{"bundles":[{"name": 3, "files": []}]}""", "$.bundles[0].name: field 'name' must be a string")]
    [InlineData("""{"files": []}""", "has no \"bundles\" array")]
    [InlineData("""{"bundles":[{"name":"a.ab"}]}""", "needs a \"name\" and a \"files\" array")]
    [InlineData("""{"bundles":[{"name":"a.ab","files":[null]}]}""", "lists a file that is not a string")]
    public void APackManifestIsReadOrRefusedNamingTheFile(string json, string? fault)
    {
        using var folder = new TempFolder();
        folder.Write("src/x.txt", [1]);
        var manifest = folder.Write("src/pack.json", System.Text.Encoding.UTF8.GetBytes(json));

        if (fault == null)
        {
            Assert.Equal("a.ab", Assert.Single(BundlePlan.FromManifest(manifest)).Name);
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => BundlePlan.FromManifest(manifest));
        Assert.Contains(manifest, e.Message);
        Assert.Contains(fault, e.Message);
    }
}
