/*
 * Each test builds a HotUpdateFixture, swaps routes of its loopback server before Launch, then
 * steps the client until a box or a log line shows the outcome. The theory takes its cases from
 * Fetches, whose labels also select the expected limit in Cap and the file names that must be
 * absent, so labels and both lookups change together. Install first puts a file and its record on
 * the disk, and s_installed and InstalledRecord are what the assertions compare them with at the
 * end. The background list has its own test, because its failure is read from the log and from the
 * requests that did not follow.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Content.Publishing;
using Tamber.Formats.Signatures;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Shell.Boot;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Runtime;
using Tamber.Shell.Tests.Boot;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

/// <summary>
/// Every fetch of the start-up update against a server that sends without end or trickles: each is cut at the cap
/// of its kind or at its deadline, logged naming its address, and ends in its road's box with nothing installed.
/// </summary>
public sealed class BoundedReadsTests
{
    /// <summary>
    /// Served as a.ab. Its 13 bytes are also the limit expected for that fetch, since a listed file
    /// is capped at its own size and not at a constant.
    /// </summary>
    private static readonly byte[] s_small = Encoding.UTF8.GetBytes("alpha content");

    // Above the size that is read into memory, so it is received into a partial file.
    private static readonly byte[] s_large = new byte[FetchLimits.LargestInMemory + 4096];

    /// <summary>
    /// Stored under old.ab, a name the served list does not contain, so a failed update has no
    /// reason to touch it.
    /// </summary>
    private static readonly byte[] s_installed = Encoding.UTF8.GetBytes("installed by an earlier update");

    /// <summary>
    /// Five fetches in two ways make ten cases. The label is matched literally by Cap and by the
    /// check for names ending in "file", so a label Cap does not know silently gets the large
    /// file's limit.
    /// </summary>
    public static TheoryData<string, string, bool> Fetches()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var trickled in new[] { false, true })
        {
            data.Add("version configuration", LoadingWindowFixture.ConfigPath, trickled);
            data.Add("version configuration signature", LoadingWindowFixture.ConfigPath + UpdateSignature.SignatureSuffix, trickled);
            data.Add("forced list", HotUpdateFixture.ForcedFolder + "files.json", trickled);
            data.Add("forced file", HotUpdateFixture.ForcedFolder + "a.ab", trickled);
            data.Add("large forced file", HotUpdateFixture.ForcedFolder + "big.ab", trickled);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Fetches))]
    public void AnEndlessOrTrickledFetchIsCutLoggedWithItsAddressAndInstallsNothing(string fetch, string path, bool trickled)
    {
        // A short window, so a trickle is measured within the test; a good answer arrives whole in its first.
        using var h = new HotUpdateFixture(new WorldOptions { Http = new HttpOptions { RateWindow = TimeSpan.FromMilliseconds(300) } });
        Install(h);
        h.ServeForcedList(h.ForcedList(("a.ab", s_small), ("big.ab", s_large)));
        // The key is written for the signature case alone, and before Launch. The private half is
        // dropped, because no signature served here is meant to verify.
        if (path.EndsWith(UpdateSignature.SignatureSuffix, StringComparison.Ordinal))
            File.WriteAllText(Path.Combine(h.F.Bundles.PackageFolder, "resources", UpdateSignature.PublicKeyResource + ".txt"), DocumentSigner.NewKeyPair().PublicKey);
        // The normal answer is taken once, before its route is replaced. A path without a route
        // gets 88 letters as a body, so the trickled case still has something to send slowly.
        var good = h.Routes.TryGetValue(path, out var route) ? route("") : LoopbackResponse.Ok(new string('A', 88));
        // Chunks 500 ms apart are wider than the 300 ms rate window, so the speed check must trip.
        // The trickled body is otherwise the good one, which leaves slowness as the reason for the
        // refusal.
        h.Routes[path] = _ => trickled
            ? good with { TrickleEvery = TimeSpan.FromMilliseconds(500) }
            : new LoopbackResponse(200, new byte[8192]) { EndlessChunks = true };
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown, "the box");

        // The closing question mark keeps the configuration's address from matching its
        // signature's, which is the same path with a suffix before the query.
        var address = h.F.Server.BaseUrl.TrimEnd('/') + path + "?";
        var reason = trickled ? "Slower than " + FetchLimits.MinBytesPerSecond + " bytes/s" : "Body longer than the limit of " + Cap(fetch) + " bytes";
        // Address and reason must stand on one line, or a reason logged for another fetch could
        // satisfy the test.
        Assert.True(h.Log.All.Split('\n').Any(line => line.Contains(address, StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal)),
            $"{fetch}: no line names {address} with '{reason}'\n{h.Log.All}");
        // Paths under the forced folder end in the forced update's box; the configuration and its
        // signature end in the one of VersionConfig.
        Assert.Equal(path.StartsWith(HotUpdateFixture.ForcedFolder, StringComparison.Ordinal) ? initWnd.NoNetDefaultText : VersionConfig.NetworkErrorText, h.Wnd.TipText);
        // Files that verified may stay in place for a later attempt; the one cut never is.
        var refused = fetch.EndsWith("file", StringComparison.Ordinal) ? [Path.GetFileName(path)] : new[] { "a.ab", "big.ab" };
        // For the two labels ending in "file" just the cut file is checked. In the other cases no
        // file should have been asked for, so both names must be absent.
        Assert.All(refused, name => Assert.False(File.Exists(h.ForcedPath(name)), fetch + ": " + name));
        Assert.Equal(s_installed, File.ReadAllBytes(h.ForcedPath("old.ab")));
        // Compared as text, so a rewrite with the same entry in another layout would fail too.
        Assert.Equal(InstalledRecord, File.ReadAllText(h.ForceConf));
        var partials = Path.Combine(h.DataFolder, "partial");
        // The folder need not exist. A partial file may remain, but one longer than the large file
        // would mean that the endless body was written past its cap.
        if (Directory.Exists(partials))
            Assert.All(Directory.GetFiles(partials, "*", SearchOption.AllDirectories), f => Assert.InRange(new FileInfo(f).Length, 0, s_large.Length));
    }

    /// <summary>
    /// The forced list is empty, so that road ends without a download and the client goes on to ask
    /// for the background list.
    /// </summary>
    [Fact]
    public void AnEndlessBackgroundListIsCutAtItsCapAndNoBackgroundUpdateRuns()
    {
        using var h = new HotUpdateFixture();
        h.ServeForcedList(new JsonObject { ["files"] = new JsonArray() });
        h.Routes[HotUpdateFixture.BackFolder + "files.json"] = _ => new LoopbackResponse(200, new byte[8192]) { EndlessChunks = true };
        h.Launch();

        var address = h.F.Server.BaseUrl.TrimEnd('/') + HotUpdateFixture.BackFolder + "files.json";
        // No box is awaited here: the logged error is the signal that the fetch has been given up.
        h.StepUntil(() => h.Log.HasError("下载失败，请检查网络链接 " + address), "the background list's failure");

        Assert.True(h.Log.All.Split('\n').Any(line => line.Contains(address + "?", StringComparison.Ordinal)
            && line.Contains("Body longer than the limit of " + FetchLimits.ListBytes + " bytes", StringComparison.Ordinal)), h.Log.All);
        // The list itself is the one path allowed under the background folder; a request for any
        // other would mean that an update ran from a cut list.
        Assert.DoesNotContain(h.Paths, p => p.StartsWith(HotUpdateFixture.BackFolder, StringComparison.Ordinal) && !p.EndsWith("files.json", StringComparison.Ordinal));
    }

    private static long Cap(string fetch) => fetch switch
    {
        "version configuration" => FetchLimits.DocumentBytes,
        "version configuration signature" => FetchLimits.SignatureBytes,
        "forced list" => FetchLimits.ListBytes,
        "forced file" => s_small.Length,
        _ => s_large.Length,
    };

    /// <summary>
    /// Must give the same text as the record Install leaves, because the theory compares the two as
    /// strings.
    /// </summary>
    private static string InstalledRecord => new JsonObject { ["old.ab"] = new JsonObject { ["md5"] = HotUpdateFixture.Md5(s_installed) } }.ToJsonString();

    /// <summary>What an earlier update left: one forced file and its record.</summary>
    private static void Install(HotUpdateFixture h) => h.Install([("old.ab", s_installed)]);
}
