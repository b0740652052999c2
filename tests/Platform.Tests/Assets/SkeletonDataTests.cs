/*
 * Checks that animation names and lengths are read from a skeleton's JSON export, and that broken
 * JSON and binary data fail with different exceptions.
 */
using System.Text;
using Tamber.Platform.Assets;

namespace Tamber.Platform.Tests.Assets;

public class SkeletonDataTests
{
    private static SkeletonData Json(string text) => new("hero", Encoding.UTF8.GetBytes(text));

    [Fact]
    public void AnimationsComeInTheExportsOrderEachAsLongAsItsLatestKey()
    {
        // The byte order mark and spaces before the brace must be tolerated. Key times count at
        // any depth: "walk" has 0.25, 2 and a nested 1, giving 2, while "idle" has no keys and
        // gives 0.
        var data = Json("\uFEFF  {\"animations\":{\"walk\":{\"a\":[{\"time\":0.25},{\"time\":2}],\"b\":{\"c\":[{\"time\":1}]}},\"idle\":{},\"jump\":{\"x\":[{\"time\":0.5}]}}}");
        Assert.Equal(["walk", "idle", "jump"], data.Animations.Keys);
        Assert.Equal([2f, 0f, 0.5f], data.Animations.Values);
        Assert.Equal("jump", data.AnimationNameAt(2));
        Assert.Null(data.AnimationNameAt(3));
        Assert.Empty(Json("{\"bones\":[]}").Animations);
    }

    [Fact]
    public void BrokenJsonAndTheBinaryExportFailSayingWhich()
    {
        Assert.Contains("Skeleton data 'hero' is not valid JSON", Assert.Throws<InvalidDataException>(() => Json("{\"animations\":").Animations).Message);
        Assert.Contains("binary export", Assert.Throws<NotSupportedException>(() => new SkeletonData("hero", [0, 1, 2]).Animations).Message);
        // Empty data is reported as a binary export too, not as invalid JSON.
        Assert.Contains("binary export", Assert.Throws<NotSupportedException>(() => new SkeletonData("hero", []).Animations).Message);
    }
}
