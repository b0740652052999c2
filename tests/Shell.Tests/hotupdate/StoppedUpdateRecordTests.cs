/*
 * Plays a forced update that fails on one file, then a second start on what it left. The first
 * fixture holds back the answer for f06.ab until the other eleven files are in place, answers 404,
 * and yields the record in tmpLoaded.conf once the box is up. Files and record are carried in
 * memory into a second fixture, whose only ".ab" request must then be the missing file.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Shell.HotUpdate;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

/// <summary>A forced update that stops at a box records the files already verified in place, so the next start fetches only the rest.</summary>
public sealed class StoppedUpdateRecordTests
{
    private const int FileCount = 12;
    /// <summary>
    /// Must be one of the names Files makes, here index 6 of 0 to 11; the counts below rely on
    /// exactly one file failing.
    /// </summary>
    private const string Failing = "f06.ab";

    /// <summary>
    /// Two-digit numbers keep ordinal order equal to numeric order, which the comparison with the
    /// sorted record depends on.
    /// </summary>
    private static (string Name, byte[] Data)[] Files() =>
        [.. Enumerable.Range(0, FileCount).Select(i => ($"f{i:00}.ab", Encoding.UTF8.GetBytes("forced file " + i)))];

    [Fact]
    public void TheBoxRecordsEveryVerifiedFile_AndARestartFetchesOnlyTheRest()
    {
        var files = Files();
        var others = files.Select(f => f.Name).Where(n => n != Failing).ToArray();
        string[] recorded;
        var kept = new Dictionary<string, byte[]>();
        using (var first = new HotUpdateFixture())
        {
            // The failing file answers only once every other file is in place: eleven, which the throttled record never writes.
            using var othersIn = new ManualResetEventSlim();
            first.ServeForcedList(first.ForcedList(files));
            first.Routes[HotUpdateFixture.ForcedFolder + Failing] = _ =>
            {
                // Holds the server's answer back until the test sets the event; the limit keeps a
                // failed run from blocking here for good.
                othersIn.Wait(Wait.Limit);
                return new LoopbackResponse(404, []);
            };
            first.Launch();
            // 12 - 1 = 11 files loaded. Only then is the 404 let go, so the box cannot come up
            // while other files are still on their way.
            first.StepUntil(() => ForceFileList.Singleton.loadedNum == FileCount - 1, "every other file");
            othersIn.Set();

            first.StepUntil(() => first.Wnd.BoxShown, "the network box");
            // Polls for the record instead of reading it once, as the box alone does not prove
            // that it has been written.
            first.StepUntil(() => ReadRecord(first.TmpLoaded).Length == others.Length, "the record of the verified files");
            recorded = ReadRecord(first.TmpLoaded);
            Assert.False(File.Exists(first.ForceConf));
            // Copied while the first fixture still exists; its data folder is not used after the
            // block.
            foreach (var name in others) kept[name] = File.ReadAllBytes(first.ForcedPath(name));
        }
        Assert.Equal(others, recorded.Order(StringComparer.Ordinal));

        // The next start, on what the stopped one left.
        using var next = new HotUpdateFixture();
        // Leaves force.conf out, as the stopped run did, so tmpLoaded.conf alone vouches for these
        // files. Install also creates the config folder that the next line writes to.
        next.Install(kept.Select(p => (p.Key, p.Value)), recorded: false);
        File.WriteAllText(next.TmpLoaded, new JsonArray([.. recorded.Select(n => JsonValue.Create(n))]).ToJsonString());
        next.ServeForcedList(next.ForcedList(files));
        next.Launch();

        next.StepUntil(() => next.ScriptsStarted, "the scripts");

        Assert.Equal([HotUpdateFixture.ForcedFolder + Failing], next.Paths.Where(p => p.EndsWith(".ab", StringComparison.Ordinal)));
        Assert.All(files, f => Assert.Equal(f.Data, File.ReadAllBytes(next.ForcedPath(f.Name))));
        // The temporary record has to be gone once the update is complete.
        Assert.False(File.Exists(next.TmpLoaded));
    }

    /// <summary>
    /// A missing file, or one that does not hold a JSON array, reads as no names, so a caller that
    /// polls simply goes on waiting.
    /// </summary>
    private static string[] ReadRecord(string path)
    {
        if (!File.Exists(path)) return [];
        return JsonText.Parse(File.ReadAllText(path), out _) is JsonArray names ? [.. names.Select(JsonText.AsString).OfType<string>()] : [];
    }
}
