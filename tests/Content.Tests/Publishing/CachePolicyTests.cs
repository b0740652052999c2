/*
 * Tests the rules that give each file of an update folder its Cache-Control value. The first test
 * matches paths against the built-in policy, the second publishes a small folder and reads the
 * policy back from it, and the third feeds in policy files that must be refused.
 */
using System.Text;
using Tamber.Content.Publishing;

namespace Tamber.Content.Tests.Publishing;

public sealed class CachePolicyTests
{
    /// <summary>
    /// Inside the version folders only the documents and their signatures are revalidated, matched
    /// by full name, so files.json.bak counts as an ordinary file. A leading slash makes no
    /// difference. Paths outside those folders fall back to revalidation, even forced.ab, whose
    /// name merely begins like the force folder.
    /// </summary>
    [Theory]
    [InlineData("version/999/1/android/version.json", CachePolicy.Revalidate)]
    [InlineData("version/999/1/android/version.json.sig", CachePolicy.Revalidate)]
    [InlineData("force/999/1.0.2/android/files.json", CachePolicy.Revalidate)]
    [InlineData("/back/999/1.0.2/android/files.json.sig", CachePolicy.Revalidate)]
    [InlineData("force/999/1.0.2/android/ui_main.ab", CachePolicy.Forever)]
    [InlineData("back/999/1.0.2/android/level2.ab", CachePolicy.Forever)]
    [InlineData("back/999/1.0.2/android/files.json.bak", CachePolicy.Forever)]
    [InlineData("published.json", CachePolicy.Revalidate)]
    [InlineData("forced.ab", CachePolicy.Revalidate)]
    [InlineData("version.json", CachePolicy.Revalidate)]
    public void DocumentsAreRevalidatedByNameAndListedFilesKeptForEver(string path, string expected) =>
        Assert.Equal(expected, CachePolicy.UpdateFolder.For(path));

    [Fact]
    public void APublishedFolderCarriesThePolicyAndReadsItBack()
    {
        using var temp = new TempFolder();
        temp.Write("content/forced/a.ab", [1, 2, 3]);
        temp.Write("content/publish.json", Encoding.UTF8.GetBytes("""{ "forced": { "version": "1.0.1", "files": ["forced"] } }"""));
        var source = PublishSource.Read(temp.Combine("content", "publish.json"));
        UpdatePublisher.Publish(source, PublishVersions.From(source), temp.Combine("site"), new Uri("http://127.0.0.1:1/"));

        var read = CachePolicy.Read(temp.Combine("site"));
        Assert.NotNull(read);
        Assert.Equal(CachePolicy.UpdateFolder.Rules, read.Rules);
        // The content folder was only read from, so it has no policy file, and that gives null
        // rather than an exception.
        Assert.Null(CachePolicy.Read(temp.Combine("content")));
    }

    /// <summary>
    /// The rows put a quote and a dollar sign in a path, end a header value early with a quote and
    /// semicolon, and use an unknown member. The second value is the part of the message that
    /// points at the fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "rules": [ { "path": "a/\"$x", "cacheControl": "no-cache" } ] }""", "a/\"$x")]
    [InlineData("""{ "rules": [ { "path": "**", "cacheControl": "no-cache\"; add_header X y" } ] }""", "Cache-Control")]
    [InlineData("""{ "rules": [ { "path": "**", "maxAge": 3 } ] }""", "maxAge")]
    public void ARuleThatCouldEscapeItsHeaderOrDirectiveIsRefusedNamingTheFile(string json, string named)
    {
        using var temp = new TempFolder();
        var path = temp.Write(CachePolicy.FileName, Encoding.UTF8.GetBytes(json));
        var message = Assert.Throws<InvalidDataException>(() => CachePolicy.Read(temp.Path)).Message;
        Assert.Contains(path, message);
        Assert.Contains(named, message);
    }
}
