/*
 * Checks the record kept for one loaded bundle: how it finds objects by name and type, how its
 * reference count gates unloading, and how it stamps the time of last use. The fixture is opened
 * before a record is built, because it collects the warnings and errors the record logs and
 * carries the clock it reads.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Shell.Bundles;

namespace Tamber.Shell.Tests.Bundles;

public sealed class GameAssetTests
{
    private static Texture Picture(string name) => new(1, 1, new byte[4]) { Name = name };

    [Fact]
    public void TwoObjectsMayShareAKeyAndATypeTellsThemApart()
    {
        using var f = new BundleFixture();
        var texture = Picture("Icon A");
        var sprite = SpriteFrame.Whole(texture, "Icon A");
        var third = new TextData("x") { Name = "icon a" };

        // The three names collide, which only warns. The texture answers a lookup without a type
        // and the sprite answers for its own type, but the text object cannot be fetched even by
        // type.
        var record = new GameAsset("icona", [texture, sprite, third]);

        Assert.Same(texture, record.mainAsset);
        Assert.Same(sprite, record.GetAsset("Icon A", typeof(SpriteFrame)));
        Assert.Same(texture, record.GetAsset("icona", null));
        Assert.Null(record.GetAsset("icona", typeof(TextData)));
        Assert.Contains(f.Warnings, w => w.EndsWith("ab内多个资源同名", StringComparison.Ordinal));
        Assert.Contains(f.Errors, e => e.Contains("icona 中不存在资源：icona >> 类型：TextData"));
        Assert.True(record.success);
        Assert.True(record.allDepLoaded);
    }

    [Fact]
    public void CountsMayGoNegativeAndOnlyAnUnreferencedRecordUnloads()
    {
        using var f = new BundleFixture();
        var texture = Picture("a");
        var record = new GameAsset("a", [texture]);

        record.AddRef();
        Assert.False(record.Unload(checkRef: true, unloadDep: false));
        Assert.False(texture.IsDestroyed);
        record.RemoveRef();
        // The count goes 1, 0, -1 while refNumMax keeps its peak of 1. Unload refuses a count of 1
        // but accepts -1.
        record.RemoveRef();
        Assert.Equal((-1, 1), (record.refNum, record.refNumMax));
        Assert.True(record.Unload(checkRef: true, unloadDep: false));
        Assert.True(texture.IsDestroyed);
        // Cleared so the next lookup proves that an unloaded record returns null without logging
        // an error.
        f.Errors.Clear();
        Assert.Null(record.GetAsset("a", null));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ABundleWithNoObjectsIsAFailedButCompleteRecord()
    {
        using var f = new BundleFixture();
        var record = new GameAsset("none", []);
        Assert.False(record.success);
        // Counts as complete despite the failure, so nothing is left waiting for dependencies.
        Assert.True(record.allDepLoaded);
        Assert.Null(record.mainAsset);
    }

    [Fact]
    public void UseTimesAreLocalWallClockMilliseconds()
    {
        var clock = new FixedTimeProvider(new DateTimeOffset(2026, 12, 22, 8, 0, 0, TimeSpan.Zero));
        using var f = new BundleFixture(new WorldOptions { TimeProvider = clock });
        var record = new GameAsset("a", [Picture("a")]);
        Assert.Equal(0, record.lastRefTime);

        record.AddRef();
        clock.Now += TimeSpan.FromSeconds(3);
        var before = record.lastRefTime;
        record.RefreshReference();

        Assert.Equal(3000, record.lastRefTime - before);
        // A tick is 100 ns, so dividing by 10,000 gives milliseconds counted from year 1, not from
        // the Unix epoch.
        Assert.Equal(new DateTime(2026, 12, 22, 8, 0, 3).Ticks / 10000, record.lastRefTime);
    }
}
