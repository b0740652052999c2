/*
 * Runs the forced update from start-up to the start of the scripts, or to the box that stops it. A
 * test lays out the disk (files in abForce, the lasting record ForceConf, the progress record
 * TmpLoaded), serves a list, calls Launch and steps until a condition holds. The disk and the
 * routes must be ready before Launch, as the client reads them from then on. What was fetched is
 * judged from the requests the server saw, and what was installed from the files and the two
 * records. Several tests answer a box with Confirm and follow the second attempt.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Shell.Boot;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Runtime;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

public sealed class ForceFileListTests
{
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Sized(int size, byte fill = 7)
    {
        var data = new byte[size];
        Array.Fill(data, fill);
        return data;
    }

    [Fact]
    public void AnUpdateInstallsEveryFileRecordsTheWholeListKeepsEarlierEntriesAndStartsTheScripts()
    {
        using var h = new HotUpdateFixture();
        var same = Bytes("unchanged");
        Directory.CreateDirectory(h.DataFolder + "/config");
        // old.ab is in the record but neither in the new list nor on the disk, so it shows that
        // earlier entries are carried over. same.ab has a file and a recorded digest that agree
        // with the list, so it must not be fetched.
        File.WriteAllText(h.ForceConf, $$$"""{"old.ab":{"md5":"00"},"same.ab":{"md5":"{{{HotUpdateFixture.Md5(same)}}}"}}""");
        Directory.CreateDirectory(h.DataFolder + "/abForce");
        File.WriteAllBytes(h.ForcedPath("same.ab"), same);
        var list = h.ForcedList(("a.ab", Bytes("alpha")), ("b.bean_bytes", Bytes("table")), ("same.ab", same));
        h.ServeForcedList(list);
        h.Launch();

        h.StepUntil(() => h.ScriptsStarted, "the scripts");

        Assert.Equal("alpha", File.ReadAllText(h.ForcedPath("a.ab")));
        Assert.Equal("table", File.ReadAllText(h.ForcedPath("b.bean_bytes")));
        Assert.DoesNotContain(HotUpdateFixture.ForcedFolder + "same.ab", h.Paths);
        // The digest is sent as the query of the address. Requests keeps that query, while Paths
        // is compared without it.
        Assert.Contains(HotUpdateFixture.ForcedFolder + "a.ab?" + HotUpdateFixture.Md5(Bytes("alpha")), h.Requests);
        var record = JsonText.ReadObjectFile(h.ForceConf, out _)!;
        // The order counts here: earlier entries keep their places and new ones follow in list
        // order.
        Assert.Equal(["old.ab", "same.ab", "a.ab", "b.bean_bytes"], record.Select(p => p.Key));
        Assert.Equal(HotUpdateFixture.Md5(Bytes("alpha")), JsonText.AsString(record["a.ab"]!["md5"]));
        Assert.False(File.Exists(h.TmpLoaded));
        Assert.Equal(HotUpdateFixture.ForcedVersion, LocalConfig.Singleton.ForceResVersion);
        // Of the listed files, just the one with the table suffix is handed to ForceManager.
        Assert.Equal(["b.bean_bytes"], ForceManager.Singleton.json[PathUtil.beanSuffix]!.AsArray().Select(JsonText.AsString));
        Assert.True(ABManager.Singleton.forceInfo.ContainsKey("a.ab"));
    }

    /// <summary>
    /// The size is cut down to whole kilobytes before it is compared with showPopSize: 1048575
    /// bytes give 1023 and stay below 1024, while one byte more gives 1024 and asks.
    /// </summary>
    [Theory]
    [InlineData(1048575, false)]
    [InlineData(1048576, true)]
    public void TheQuestionIsAskedFromTheThresholdInWholeKilobytes(int bytes, bool asked)
    {
        using var h = new HotUpdateFixture();
        var list = h.ForcedList(("big.ab", Sized(bytes)));
        list["showPopSize"] = 1024;
        list["tip"] = "download %.2f%s?";
        h.ServeForcedList(list);
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown || h.ScriptsStarted, "the question or the end");

        Assert.Equal(asked, h.Wnd.BoxShown);
        // Without a question the wait above ended because the scripts had started, so nothing is
        // left to check.
        if (!asked) return;
        // The format asks for two decimals, yet the whole number of kilobytes is shown without
        // them.
        Assert.Equal("download 1024KB?", h.Wnd.TipText);
        // The question comes before the download: nothing is fetched until Confirm.
        Assert.DoesNotContain(HotUpdateFixture.ForcedFolder + "big.ab", h.Paths);
        h.Confirm();
        h.StepUntil(() => h.ScriptsStarted, "the scripts");
        Assert.Equal(bytes, new FileInfo(h.ForcedPath("big.ab")).Length);
    }

    [Fact]
    public void AListWhoseFilesAreAllInstalledCallsBackAtOnceAndWritesNoRecord()
    {
        using var h = new HotUpdateFixture();
        var data = Bytes("kept");
        Directory.CreateDirectory(h.DataFolder + "/config");
        var record = $$$"""{"a.ab":{"md5":"{{{HotUpdateFixture.Md5(data)}}}"}}""";
        File.WriteAllText(h.ForceConf, record);
        Directory.CreateDirectory(h.DataFolder + "/abForce");
        File.WriteAllBytes(h.ForcedPath("a.ab"), data);
        // The time is kept as well as the text, because rewriting the same content would pass a
        // comparison of text alone.
        var stamp = File.GetLastWriteTimeUtc(h.ForceConf);
        h.ServeForcedList(h.ForcedList(("a.ab", data)));
        h.Launch();

        h.StepUntil(() => h.ScriptsStarted, "the scripts");

        Assert.Equal(record, File.ReadAllText(h.ForceConf));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(h.ForceConf));
        Assert.False(File.Exists(h.TmpLoaded));
        Assert.DoesNotContain(HotUpdateFixture.ForcedFolder + "a.ab", h.Paths);
    }

    [Fact]
    public void ADuplicateNameIsLoggedAndTheFirstListingStands()
    {
        using var h = new HotUpdateFixture();
        var list = h.ForcedList(("a.ab", Bytes("first")));
        // Were this entry counted, its size would come to 97656 KB against a threshold of 1 and
        // raise the question. The five bytes of the first listing come to 0 KB.
        list["files"]!.AsArray().Add(new JsonObject { ["res"] = "a.ab", ["md5"] = "FF", ["size"] = 99999999 });
        list["showPopSize"] = 1;
        h.ServeForcedList(list);
        h.Launch();

        h.StepUntil(() => h.ScriptsStarted, "the scripts: the duplicate's size is not counted, so no question");

        Assert.True(h.Log.HasError("致命错误，检测到重复的强更资源 a.ab"), h.Log.All);
        // One fetch for two listings shows that the second is dropped, not queued; the record
        // below then holds the first digest and not "FF".
        Assert.Single(h.Paths, p => p == HotUpdateFixture.ForcedFolder + "a.ab");
        Assert.Equal(HotUpdateFixture.Md5(Bytes("first")), JsonText.AsString(JsonText.ReadObjectFile(h.ForceConf, out _)!["a.ab"]!["md5"]));
    }

    [Fact]
    public void ALowerCaseDigestMismatchesIsRetriedABoundedNumberOfTimesThenTheNetworkBoxRestartsTheDownloads()
    {
        using var h = new HotUpdateFixture();
        var list = h.ForcedList(("a.ab", Bytes("alpha")));
        // Digests are compared with regard to case, and the client computes upper-case ones, so
        // correct content fails the check every time.
        list["files"]![0]!["md5"] = HotUpdateFixture.Md5(Bytes("alpha")).ToLowerInvariant();
        h.ServeForcedList(list);
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the network box");

        // Counts afresh at each call, since the list of paths grows while the client is stepped.
        int Fetches() => h.Paths.Count(p => p == HotUpdateFixture.ForcedFolder + "a.ab");
        // The first fetch is not a retry, hence the extra one.
        Assert.Equal(1 + FileDigest.MaxDigestRetries, Fetches());
        Assert.Equal(initWnd.NoNetDefaultText, h.Wnd.TipText);
        Assert.True(h.Log.HasError("文件MD5校验失败，重新下载"), h.Log.All);
        Assert.False(File.Exists(h.ForcedPath("a.ab")));

        // Confirm in this box restarts the downloads from the list already read and does not ask
        // for files.json again. Correcting the digest here therefore changes nothing, and the
        // number of fetches doubles.
        list["files"]![0]!["md5"] = HotUpdateFixture.Md5(Bytes("alpha"));
        h.Confirm();
        h.StepUntil(() => h.Wnd.BoxShown, "the box again: the list in memory still gives the lower-case digest");
        Assert.Equal(2 * (1 + FileDigest.MaxDigestRetries), Fetches());
        Assert.False(File.Exists(h.ForcedPath("a.ab")));
    }

    [Fact]
    public void TwentyOneQuickFilesWriteTheProgressRecordOnceWhenQueuedAndTheEndDeletesIt()
    {
        using var h = new HotUpdateFixture();
        using var last = new ManualResetEventSlim();
        var files = Enumerable.Range(0, 21).Select(i => ($"f{i:00}.ab", Bytes("file " + i))).ToArray();
        h.ServeForcedList(h.ForcedList(files));
        var lastRoute = h.Routes[HotUpdateFixture.ForcedFolder + "f20.ab"];
        // Holding back the last file keeps the update from ending, which would delete the record
        // before it could be examined. The route blocks on the server's side while the test goes
        // on stepping; the limit on the wait ends it even if the test fails before Set.
        h.Routes[HotUpdateFixture.ForcedFolder + "f20.ab"] = head =>
        {
            last.Wait(Wait.Limit);
            return lastRoute(head);
        };
        h.Launch();

        h.StepUntil(() => File.Exists(h.TmpLoaded), "the first record");
        var first = File.GetLastWriteTimeUtc(h.TmpLoaded);
        // The record is first written when the files are queued, so it names none of them yet.
        Assert.Equal("[]", File.ReadAllText(h.TmpLoaded));
        h.StepUntil(() => ForceFileList.Singleton.loadedNum == 20, "twenty files");
        Assert.Equal("[]", File.ReadAllText(h.TmpLoaded));
        // Twenty files have been installed, yet text and time are unchanged: quick installs do not
        // each cause a write.
        Assert.Equal(first, File.GetLastWriteTimeUtc(h.TmpLoaded));

        last.Set();
        h.StepUntil(() => h.ScriptsStarted, "the scripts");
        Assert.False(File.Exists(h.TmpLoaded));
    }

    [Fact]
    public void AResumedUpdateTrustsARecordedFileOnlyWhenItHoldsTheDigestTheNewListGives()
    {
        using var h = new HotUpdateFixture();
        Directory.CreateDirectory(h.DataFolder + "/abForce");
        Directory.CreateDirectory(h.DataFolder + "/config");
        File.WriteAllText(h.ForcedPath("kept.ab"), "kept");
        File.WriteAllText(h.ForcedPath("stale.ab"), "stale from an older list");
        // Three recorded names, three outcomes: kept.ab holds the listed content and is skipped,
        // stale.ab exists with other content and is fetched, and gone.ab has no file and is
        // fetched.
        File.WriteAllText(h.TmpLoaded, """["kept.ab","stale.ab","gone.ab"]""");
        h.ServeForcedList(h.ForcedList(("kept.ab", Bytes("kept")), ("stale.ab", Bytes("fresh")), ("gone.ab", Bytes("gone"))));
        h.Launch();

        h.StepUntil(() => h.ScriptsStarted, "the scripts");

        Assert.DoesNotContain(HotUpdateFixture.ForcedFolder + "kept.ab", h.Paths);
        Assert.Contains(HotUpdateFixture.ForcedFolder + "stale.ab", h.Paths);
        Assert.Contains(HotUpdateFixture.ForcedFolder + "gone.ab", h.Paths);
        Assert.Equal("fresh", File.ReadAllText(h.ForcedPath("stale.ab")));
        Assert.False(File.Exists(h.TmpLoaded));
    }

    /// <summary>
    /// Both cases start with all files in place and the progress record still there. They differ in
    /// whether the lasting record had been written, and either way the next start must complete it
    /// and delete the progress record.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUpdateEndedAfterItsLastFileBeforeItsRecordsWereDoneIsFinishedOnTheNextStart(bool forceConfWritten)
    {
        using var h = new HotUpdateFixture();
        var a = Bytes("a");
        var b = Bytes("b");
        Directory.CreateDirectory(h.DataFolder + "/abForce");
        Directory.CreateDirectory(h.DataFolder + "/config");
        File.WriteAllBytes(h.ForcedPath("a.ab"), a);
        File.WriteAllBytes(h.ForcedPath("b.ab"), b);
        // Every file was fetched and recorded as fetched; the run ended before (or while) the records were tidied.
        File.WriteAllText(h.TmpLoaded, """["a.ab","b.ab"]""");
        if (forceConfWritten)
            File.WriteAllText(h.ForceConf, $$$"""{"a.ab":{"md5":"{{{HotUpdateFixture.Md5(a)}}}"},"b.ab":{"md5":"{{{HotUpdateFixture.Md5(b)}}}"}}""");
        h.ServeForcedList(h.ForcedList(("a.ab", a), ("b.ab", b)));
        h.Launch();

        h.StepUntil(() => h.ScriptsStarted, "the scripts");

        Assert.DoesNotContain(HotUpdateFixture.ForcedFolder + "a.ab", h.Paths);
        var record = JsonText.ReadObjectFile(h.ForceConf, out _)!;
        // Sorted first, so the order in which the entries were added does not matter.
        Assert.Equal(["a.ab", "b.ab"], record.Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.False(File.Exists(h.TmpLoaded));
    }

    /// <summary>
    /// The names stand for a step to the parent folder, a rooted path, a backslash and a control
    /// character.
    /// </summary>
    [Theory]
    [InlineData("../evil.ab")]
    [InlineData("/etc/evil.ab")]
    [InlineData("sub\\evil.ab")]
    [InlineData("bad\u0001.ab")]
    public void AnUnsafeNameFailsTheUpdateBeforeAnythingIsWritten(string name)
    {
        using var h = new HotUpdateFixture();
        var list = h.ForcedList(("a.ab", Bytes("alpha")));
        // The bad entry follows a good one, to show that a single bad name refuses the whole list:
        // a.ab must not be fetched either.
        list["files"]!.AsArray().Add(new JsonObject { ["res"] = name, ["md5"] = "00", ["size"] = 1 });
        h.ServeForcedList(list);
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the network box");

        Assert.True(h.Log.HasError("资源名不安全，已拒绝"), h.Log.All);
        Assert.DoesNotContain(h.Paths, p => p.StartsWith(HotUpdateFixture.ForcedFolder, StringComparison.Ordinal) && !p.EndsWith("files.json", StringComparison.Ordinal));
        // GetFiles throws when the folder is missing, so this also requires abForce to exist and
        // be empty.
        Assert.Empty(Directory.GetFiles(h.DataFolder + "/abForce"));
        Assert.False(File.Exists(h.ForceConf));
    }

    [Fact]
    public void AnUnreadableListShowsTheNetworkBoxWhoseConfirmAsksAgain()
    {
        using var h = new HotUpdateFixture();
        // The JSON breaks off inside its first entry, so the answer arrives whole but cannot be
        // parsed.
        h.Routes[HotUpdateFixture.ForcedFolder + "files.json"] = _ => LoopbackResponse.Ok("{\"files\":[{\"res\":\"a.ab\"");
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the network box");
        Assert.True(h.Log.HasError("下载失败，请检查网络链接 json 解析失败"), h.Log.All);

        h.ServeForcedList(h.ForcedList(("a.ab", Bytes("alpha"))));
        h.Confirm();
        h.StepUntil(() => h.ScriptsStarted, "the scripts");
        // One request for the broken list and one after Confirm: with no list in memory, this box
        // has to ask for it again.
        Assert.Equal(2, h.Paths.Count(p => p.EndsWith("files.json", StringComparison.Ordinal) && p.StartsWith("/force", StringComparison.Ordinal)));
    }

    [Fact]
    public void AWriteFailureShowsTheWriteBoxAndKeepsTheGoodFilesWhoseConfirmFetchesOnlyWhatIsMissing()
    {
        using var h = new HotUpdateFixture();
        // A folder standing where b.ab belongs makes its write fail without needing a full disk.
        Directory.CreateDirectory(h.ForcedPath("b.ab"));
        h.ServeForcedList(h.ForcedList(("a.ab", Bytes("alpha")), ("b.ab", Bytes("beta"))));
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the write box");
        Assert.True(h.Log.HasError("写文件出错 ForceFileList"), h.Log.All);
        // Taken as installed on the main thread, not only written on the pool.
        h.StepUntil(() => File.Exists(h.ForcedPath("a.ab")) && ForceFileList.Singleton.loadedNum == 1, "the good file");

        // With the obstacle gone, the second attempt can write b.ab.
        Directory.Delete(h.ForcedPath("b.ab"));
        h.Confirm();
        h.StepUntil(() => h.ScriptsStarted, "the scripts");
        Assert.Equal("beta", File.ReadAllText(h.ForcedPath("b.ab")));
        // One request over both attempts: the file that succeeded is not fetched again.
        Assert.Single(h.Paths, p => p == HotUpdateFixture.ForcedFolder + "a.ab");
    }

    [Fact]
    public void ALargeFileCutMidBodyResumesWithARangeRequestAndIsVerifiedWhole()
    {
        using var h = new HotUpdateFixture();
        var big = new byte[3 * 1024 * 1024];
        new Random(5).NextBytes(big);
        var heads = new List<string>();
        h.ServeForcedList(h.ForcedList(("big.ab", big)));
        h.Routes[HotUpdateFixture.ForcedFolder + "big.ab"] = head =>
        {
            // The server runs routes on a thread other than the test's, so the shared list is
            // locked here and where it is read.
            lock (heads) heads.Add(head);
            var range = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Range: bytes=", StringComparison.OrdinalIgnoreCase));
            // Sends the first 1 MB while declaring 3 MB, so the client sees the body end early and
            // keeps what it received.
            if (range == null) return new LoopbackResponse(200, big[..(1024 * 1024)]) { DeclaredLength = big.Length };
            // "Range: bytes=1048576-" gives 1048576, and the answer is the remaining 2 MB. A
            // restart from zero would carry no range and be cut again.
            var from = int.Parse(range["Range: bytes=".Length..].TrimEnd('-'), System.Globalization.CultureInfo.InvariantCulture);
            return new LoopbackResponse(206, big[from..]) { Reason = "Partial Content", Headers = [$"Content-Range: bytes {from}-{big.Length - 1}/{big.Length}"] };
        };
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the network box after the cut");
        var partial = Directory.GetFiles(h.DataFolder + "/partial/abForce");
        Assert.Equal(1024 * 1024, new FileInfo(Assert.Single(partial)).Length);
        Assert.False(File.Exists(h.ForcedPath("big.ab")));

        h.Confirm();
        h.StepUntil(() => h.ScriptsStarted, "the scripts");
        Assert.Equal(big, File.ReadAllBytes(h.ForcedPath("big.ab")));
        lock (heads) Assert.Contains("Range: bytes=1048576-", heads[^1]);
        // The partial folder goes once the file has been verified and moved into place.
        Assert.False(Directory.Exists(h.DataFolder + "/partial/abForce"));
    }
}
