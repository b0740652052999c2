using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tamber.Content.Publishing;
using Tamber.Content.Serving;

namespace Tamber.EndToEnd.Tests.HotUpdate;

public sealed class ForcedUpdateKillTests : IDisposable
{
    private const int Trials = 50;
    private static readonly TimeSpan s_runLimit = TimeSpan.FromSeconds(60);

    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Publishes a few hundred small forced files and a few large ones as version 1.0.1, 1.0.2 with two files changed,
    /// and 1.0.3 with a third of the small files changed.
    /// </summary>
    private string Publish()
    {
        var content = Path.Combine(_dir, "content");
        var random = new Random(12);
        Directory.CreateDirectory(Path.Combine(content, "forced"));
        for (var i = 0; i < 300; i++) File.WriteAllBytes(Path.Combine(content, "forced", $"small{i:000}.ab"), Bytes(random, random.Next(512, 8192)));
        for (var i = 0; i < 3; i++) File.WriteAllBytes(Path.Combine(content, "forced", $"large{i}.ab"), Bytes(random, random.Next(1536, 3072) * 1024));
        File.WriteAllText(Path.Combine(content, "publish.json"), """{ "forced": { "version": "1.0.1", "files": ["forced"], "showPopSize": 999999999 } }""");
        var site = Path.Combine(_dir, "site");
        var source = PublishSource.Read(Path.Combine(content, "publish.json"));
        var baseUrl = new Uri("http://127.0.0.1:1/");
        UpdatePublisher.Publish(source, PublishVersions.From(source), site, baseUrl);
        File.WriteAllBytes(Path.Combine(content, "forced", "large1.ab"), Bytes(random, 2500 * 1024));
        File.WriteAllBytes(Path.Combine(content, "forced", "small007.ab"), Bytes(random, 4000));
        UpdatePublisher.Publish(source, PublishVersions.From(source, forced: "1.0.2"), site, baseUrl);
        for (var i = 0; i < 300; i += 3) File.WriteAllBytes(Path.Combine(content, "forced", $"small{i:000}.ab"), Bytes(random, random.Next(512, 8192)));
        UpdatePublisher.Publish(source, PublishVersions.From(source, forced: "1.0.3"), site, baseUrl);
        return site;
    }

    private static byte[] Bytes(Random random, int size)
    {
        var data = new byte[size];
        random.NextBytes(data);
        return data;
    }

    [Fact]
    public async Task AForcedUpdateKilledAtRandomMomentsCompletesOnRestartAndInstallsOnlyVerifiedFiles()
    {
        var site = Publish();
        await using var server = UpdateServer.Start(site);
        string ListUrl(string v) => new Uri(server.Address, $"force/999/{v}/android/files.json").AbsoluteUri;
        string FilesUrl(string v) => new Uri(server.Address, $"force/999/{v}/android/").AbsoluteUri;

        var whole = Stopwatch.StartNew();
        var first = Path.Combine(_dir, "data-whole");
        using (var child = new UpdateChildProcess(first, ListUrl("1.0.1"), FilesUrl("1.0.1"), "1.0.1"))
            Assert.True(child.Finish(s_runLimit) == 0, child.Output);
        var span = whole.Elapsed;
        Check(first, site, "1.0.1");

        // Every other trial, the server has changed one file's content and digest by the restart.
        KilledTrials(Trials, new Random(99), span, site, ListUrl, FilesUrl, "data", _ => { }, "1.0.1", trial => trial % 2 == 0 ? "1.0.1" : "1.0.2");
    }

    /// <summary>
    /// With 1.0.1 installed, an install of 1.0.3 killed at a random moment and then a list at 1.0.1's digests (those
    /// of the record) leaves every file at 1.0.1: none replaced by the killed install is skipped on the record alone.
    /// </summary>
    [Fact]
    public async Task AnInstallKilledAtRandomMomentsAndFollowedByARollbackListLeavesNoFileOutOfStep()
    {
        const int rollbackTrials = 20;
        var site = Publish();
        await using var server = UpdateServer.Start(site);
        string ListUrl(string v) => new Uri(server.Address, $"force/999/{v}/android/files.json").AbsoluteUri;
        string FilesUrl(string v) => new Uri(server.Address, $"force/999/{v}/android/").AbsoluteUri;

        var installed = Path.Combine(_dir, "data-installed");
        using (var child = new UpdateChildProcess(installed, ListUrl("1.0.1"), FilesUrl("1.0.1"), "1.0.1"))
            Assert.True(child.Finish(s_runLimit) == 0, child.Output);
        var timing = Path.Combine(_dir, "data-timing");
        Copy(installed, timing);
        var whole = Stopwatch.StartNew();
        using (var child = new UpdateChildProcess(timing, ListUrl("1.0.3"), FilesUrl("1.0.3"), "1.0.3"))
            Assert.True(child.Finish(s_runLimit) == 0, child.Output);
        var span = whole.Elapsed;

        KilledTrials(rollbackTrials, new Random(7), span, site, ListUrl, FilesUrl, "rollback", data => Copy(installed, data), "1.0.3", _ => "1.0.1");
    }

    /// <summary>
    /// Installs of <paramref name="killedVersion"/> into fresh data folders (<paramref name="prepare"/> fills each first),
    /// each killed at a moment drawn from <paramref name="span"/>, until <paramref name="trials"/> were killed; each is
    /// then restarted with the version <paramref name="restartVersion"/> gives and checked against the site. Runs that
    /// end before their kill moment do not count: a busy machine runs at another pace than the timing run did, so each
    /// whole run taken instead sets the span the next kill moment is drawn from.
    /// </summary>
    private void KilledTrials(int trials, Random random, TimeSpan span, string site, Func<string, string> listUrl, Func<string, string> filesUrl,
        string folderPrefix, Action<string> prepare, string killedVersion, Func<int, string> restartVersion)
    {
        var killed = 0;
        for (var trial = 0; killed < trials; trial++)
        {
            Assert.True(trial < trials * 3, $"only {killed} of {trial} runs were still going when the kill came");
            var data = Path.Combine(_dir, folderPrefix + trial);
            prepare(data);
            var killAfter = TimeSpan.FromMilliseconds(random.NextDouble() * span.TotalMilliseconds);
            var run = Stopwatch.StartNew();
            using (var child = new UpdateChildProcess(data, listUrl(killedVersion), filesUrl(killedVersion), killedVersion))
            {
                if (!child.WaitFor(killAfter))
                {
                    child.Kill();
                    killed++;
                }
                else span = run.Elapsed;
            }
            var version = restartVersion(trial);
            using (var restart = new UpdateChildProcess(data, listUrl(version), filesUrl(version), version))
                Assert.True(restart.Finish(s_runLimit) == 0, $"trial {trial} (killed after {killAfter.TotalMilliseconds:0} ms): {restart.Output}");
            Check(data, site, version);
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Every listed file installed with its listed digest, the record exactly the list, no progress record, partial or temporary file left.</summary>
    private static void Check(string data, string site, string version)
    {
        var list = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(site, "force", "999", version, "android", "files.json")))!;
        // ToDictionary throws on a name listed twice, so duplicates in the list fail here.
        var listed = list["files"]!.AsArray().ToDictionary(f => (string)f!["res"]!, f => (string)f!["md5"]!);
        foreach (var (name, md5) in listed)
        {
            var path = Path.Combine(data, "abForce", name);
            Assert.True(File.Exists(path), "missing " + name);
            using var stream = File.OpenRead(path);
            // ToHexString gives upper-case digits and the comparison is exact, so the list must
            // use upper case too.
            Assert.True(Convert.ToHexString(MD5.HashData(stream)) == md5, $"{name} does not match its listed digest (version {version})");
        }
        var record = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(data, "config", "force.conf")))!;
        // Both sides are sorted by ordinal value, so only the sets of names count, not their order
        // in the documents.
        Assert.Equal(listed.Keys.Order(StringComparer.Ordinal), record.Select(p => p.Key).Order(StringComparer.Ordinal));
        foreach (var (name, value) in record) Assert.Equal(listed[name], (string?)value!["md5"]);
        Assert.False(File.Exists(Path.Combine(data, "config", "tmpLoaded.conf")));
        Assert.False(Directory.Exists(Path.Combine(data, "partial", "abForce")));
        // Setting AttributesToSkip to 0 includes hidden and system files, which these options skip
        // by default.
        Assert.Empty(Directory.GetFiles(data, "*.tmp", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }));
        // All listed files were found above, so an equal count means that the folder holds no
        // others.
        Assert.Equal(listed.Count, Directory.GetFiles(Path.Combine(data, "abForce")).Length);
    }
}
