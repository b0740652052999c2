/*
 * Checks how ABManager chooses between the device copy and a download by comparing the local and
 * server version files, with the force list able to pin the local copy. It also covers how a
 * downloaded name moves from the server map to the local one and when those maps are saved. Tests
 * put version and force files in place before their first call to the manager, so that it finds
 * them when it reads its configuration. Saving happens in the background, so results on disk are
 * polled for.
 */
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Platform.Archives;
using Tamber.Platform.Core;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Bundles;

public sealed class ABManagerTests
{
    /// <summary>
    /// Writes a version map in the binary JSON form the manager reads. The keys carry the .ab
    /// extension, although bundles are requested without it.
    /// </summary>
    private static void Versions(string file, params (string Name, int Version)[] entries)
    {
        var map = new JsonObject();
        foreach (var (name, version) in entries) map[name] = version;
        Directory.CreateDirectory(PathUtil.GetConfigPath());
        JsonBinary.Save(map, PathUtil.GetConfigPath() + file);
    }

    /// <summary>
    /// Answers each path with the same bundle and becomes the only download server. The caller owns
    /// the returned server and must dispose it.
    /// </summary>
    private static LoopbackHttpServer Server(BundleFixture f, string text)
    {
        var server = new LoopbackHttpServer(_ => new LoopbackResponse(200, BundleFixture.Bundle(("a", text))));
        ABDownLoader.Singleton.SetDownLoadServers([new UrlEntry(server.BaseUrl, 1)]);
        return server;
    }

    private static AssetArchive? Load(BundleFixture f, string name, bool async = true)
    {
        AssetArchive? got = null;
        // Null is a possible answer, so a flag and not the bundle itself tells when the callback
        // has run.
        var answered = false;
        ABManager.Singleton.LoadAB(name, (_, b) => { got = b; answered = true; }, async);
        f.StepUntil(() => answered, "the bundle " + name);
        return got;
    }

    /// <summary>
    /// Local 3 against server 4 means a download, while 4 against 4 loads from the device.
    /// </summary>
    [Theory]
    [InlineData(3, "server v4")]
    [InlineData(4, "device")]
    public void TheNewerServerVersionIsDownloadedAndAnEqualLocalOneLoadsFromTheDevice(int local, string expected)
    {
        using var f = new BundleFixture();
        f.InPackage("a.ab", BundleFixture.Bundle(("a", "device")));
        Versions(ABManager.LocalFileName, ("a.ab", local));
        Versions(ABManager.ServerFileName, ("a.ab", 4));
        using var server = Server(f, "server v4");

        Assert.Equal(expected, BundleFixture.TextOf(Load(f, "a")!));
        // The query carries the server's version, 4, not the local one.
        if (local == 3) Assert.Equal("/a.ab?4", server.Requests.Take());
    }

    [Fact]
    public void ABundleWithNoVersionsLoadsFromTheDevice()
    {
        using var f = new BundleFixture();
        f.InPackage("plain.ab", BundleFixture.Bundle(("plain", "device")));
        Assert.Equal("device", BundleFixture.TextOf(Load(f, "plain")!));
        // An unknown name has version -1, and IsLoaded is false for it even when asked about
        // version 0.
        Assert.Equal(-1, ABManager.Singleton.GetLocalVersion("plain"));
        Assert.False(ABManager.Singleton.IsLoaded("plain", 0));
    }

    /// <summary>
    /// The request is for "a". A force entry "a" matches and keeps the device copy even though the
    /// server lists version 9; an entry "a.ab" does not match, so the download goes ahead.
    /// </summary>
    [Theory]
    [InlineData("a", "device")]
    [InlineData("a.ab", "server")]
    public void OnlyAForceInfoMemberNamedExactlyAsRequestedPinsTheLocalCopy(string forcedName, string expected)
    {
        using var f = new BundleFixture();
        f.InPackage("a.ab", BundleFixture.Bundle(("a", "device")));
        Directory.CreateDirectory(PathUtil.GetConfigPath());
        File.WriteAllText(PathUtil.ForceFileListOutPath, new JsonObject { [forcedName] = new JsonObject() }.ToJsonString());
        Versions(ABManager.ServerFileName, ("a.ab", 9));
        using var server = Server(f, "server");

        Assert.Equal(expected, BundleFixture.TextOf(Load(f, "a")!));
    }

    [Fact]
    public void ASynchronousRequestForAServerOnlyBundleIsLoggedAndDeliveredLater()
    {
        using var f = new BundleFixture();
        Versions(ABManager.ServerFileName, ("a.ab", 2));
        using var server = Server(f, "server");

        // A download can't finish within the call, so the request is logged as an error and still
        // answered later, while the helper steps frames.
        Assert.Equal("server", BundleFixture.TextOf(Load(f, "a", async: false)!));
        Assert.Contains(f.Errors, e => e.EndsWith("服务器资源无法同步加载a", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoWaitersForOneDeviceLoadAreCalledOnceEachInOrderWithTheSameBundle()
    {
        using var f = new BundleFixture();
        f.InPackage("a.ab", BundleFixture.Bundle(("a", "device")));
        var got = new List<(int, AssetArchive?)>();

        ABManager.Singleton.LoadAB("a", (_, b) => got.Add((1, b)), true);
        ABManager.Singleton.LoadAB("a", (_, b) => got.Add((2, b)), true);
        f.StepUntil(() => got.Count >= 2, "both waiters");
        // One frame more would bring out a repeated callback, which the exact list below would
        // then reveal.
        f.World.Step();

        Assert.Equal([1, 2], got.Select(g => g.Item1));
        Assert.Same(got[0].Item2, got[1].Item2);
        // The second caller joins the first load: no second copy is loaded and then closed under the first.
        Assert.False(got[0].Item2!.IsClosed);
        Assert.Equal("device", BundleFixture.TextOf(got[0].Item2!));
    }

    [Fact]
    public void ABundleLoadedAfterItsWaiterWasServedIsClosed()
    {
        using var f = new BundleFixture();
        var bundle = AssetArchive.OpenMemory(new Content.Archives.AssetArchiveWriter().ToBytes(), "late")!;

        // Nobody has asked for "late", so no caller would ever own this bundle; the manager has to
        // close it itself.
        ABManager.Singleton.onLocalABLoaded("late", bundle);

        Assert.True(bundle.IsClosed);
    }

    [Fact]
    public void ADownloadedNameMovesFromTheServerMapToTheLocalMapEvenInOtherCase()
    {
        using var f = new BundleFixture();
        Versions(ABManager.ServerFileName, ("foo.ab", 5));

        // Given without extension and in other case, the name must still find "foo.ab". Version 5
        // moves across: the local map now has it and the server map answers -1.
        ABManager.Singleton.RemoveServerToLocal("Foo");

        Assert.Equal(5, ABManager.Singleton.GetLocalVersion("foo.ab"));
        Assert.Equal(-1, ABManager.Singleton.GetServerVersion("foo.ab"));
        Assert.True(ABManager.Singleton.IsLoaded("foo.ab", 5));
        WaitForSaved(saved => JsonText.AsInt(saved["foo.ab"]) == 5);
    }

    /// <summary>
    /// The clock moves only by hand. The change to a at 0 s is saved at once, b at 10 s is held
    /// back as one pending change, and c at 31 s is past the 30 s limit, so b and c are written
    /// together and none stays pending.
    /// </summary>
    [Fact]
    public void WhileTheDownloaderIsBusyChangesAreWrittenAtMostOncePer30Seconds()
    {
        var clock = new FixedTimeProvider(new DateTimeOffset(2026, 12, 22, 12, 0, 0, TimeSpan.Zero));
        using var f = new BundleFixture(new WorldOptions { TimeProvider = clock });
        Versions(ABManager.ServerFileName, ("a.ab", 1), ("b.ab", 1), ("c.ab", 1));
        using var stalled = new LoopbackHttpServer(_ => LoopbackResponse.Ok("") with { StallBeforeHeaders = TimeSpan.FromSeconds(30) });
        ABDownLoader.Singleton.SetDownLoadServers([new UrlEntry(stalled.BaseUrl, 1)]);
        // The server stalls before its headers, so this download keeps the downloader busy, which
        // is the state in which saves are held back.
        ABDownLoader.Singleton.Load("busy", null, 1, important: false);
        ABManager.Singleton.RemoveServerToLocal("a");
        WaitForSaved(saved => saved.ContainsKey("a.ab"));
        clock.Now += TimeSpan.FromSeconds(10);
        ABManager.Singleton.RemoveServerToLocal("b");
        Assert.Equal(1, ABManager.Singleton.PendingChangeCount);
        clock.Now += TimeSpan.FromSeconds(21);
        ABManager.Singleton.RemoveServerToLocal("c");
        Assert.Equal(0, ABManager.Singleton.PendingChangeCount);
        WaitForSaved(saved => saved.ContainsKey("b.ab") && saved.ContainsKey("c.ab"));
    }

    /// <summary>
    /// Polls the local version file until it meets the condition. A file that does not exist yet or
    /// does not load as an object counts as not saved so far.
    /// </summary>
    private static void WaitForSaved(Func<JsonObject, bool> condition)
    {
        var path = PathUtil.GetConfigPath() + ABManager.LocalFileName;
        Wait.Until(() => File.Exists(path) && JsonBinary.Load(path) is JsonObject saved && condition(saved), "local.conf to hold the change");
    }

    [Fact]
    public void AForceFileHoldingAnArrayFallsBackToTheBuiltInList()
    {
        using var f = new BundleFixture();
        File.WriteAllText(Path.Combine(f.PackageFolder, "resources", "buildInResList.json"), "{\"ui_main\":{}}");
        Directory.CreateDirectory(PathUtil.GetConfigPath());
        // An array is valid JSON but has no names to look up, so the manager has to turn to the
        // list shipped in the package.
        File.WriteAllText(PathUtil.ForceFileListOutPath, "[1,2]");

        Assert.True(ABManager.Singleton.forceInfo.ContainsKey("ui_main"));
    }

    [Fact]
    public void AnUndecodableVersionFileCountsAsMissingAndIsNamed()
    {
        using var f = new BundleFixture();
        Directory.CreateDirectory(PathUtil.GetConfigPath());
        File.WriteAllBytes(PathUtil.GetConfigPath() + ABManager.LocalFileName, [2, 5, 0, 0, 0]);

        // The answer is the same as with no file at all; the difference shows only in the logged
        // error.
        Assert.Equal(-1, ABManager.Singleton.GetLocalVersion("a.ab"));
        Assert.Contains(f.Errors, e => e.Contains(ABManager.LocalFileName));
    }

    [Fact]
    public void AVersionFileThatCannotBeSavedIsLoggedNamingIt()
    {
        using var f = new BundleFixture();
        var local = PathUtil.GetConfigPath() + ABManager.LocalFileName;
        // A directory in the place of the local version file makes saving it fail.
        Directory.CreateDirectory(local);

        ABManager.Singleton.SetServerVersion("a.ab", 3);
        ABManager.Singleton.SaveVersionToDisk();
        f.StepUntil(() => f.Errors.Any(e => e.Contains("版本文件保存失败", StringComparison.Ordinal)), "the logged failure");

        Assert.Contains(f.Errors, e => e.Contains(local, StringComparison.Ordinal));
        // The failed local save must also keep the server map from being written, so the two files
        // on disk don't drift apart.
        Assert.False(File.Exists(PathUtil.GetConfigPath() + ABManager.ServerFileName));
    }
}
