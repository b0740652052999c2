using Tamber.Content.Demo;
using Tamber.Content.Publishing;
using Tamber.EndToEnd.Tests.Player;
using Tamber.Player;
using Tamber.TestSupport;

namespace Tamber.EndToEnd.Tests.HotUpdate;

/// <summary>
/// The demo's update behind a CDN as `tamber publish --nginx-conf` configures one: a real nginx origin serving
/// the folder and a real nginx caching edge in front of it, which the players reach. A new version shows at the
/// next start (no document is kept at the edge), and content files come from the origin once, whoever asks and
/// in whichever version they are unchanged.
/// </summary>
public sealed class CdnUpdateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-cdn-").FullName;

    private string Site => Path.Combine(_dir, "site");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [NginxFact]
    public void PlayersTakeEachVersionThroughTheEdge_WhichAsksTheOriginOnceForEachContentFile()
    {
        var originPort = LoopbackPorts.Free();
        var edgePort = LoopbackPorts.Free();
        var address = new Uri($"http://127.0.0.1:{edgePort}/");
        var conf = Path.Combine(_dir, "nginx");
        Publish(address, contentVersion: null);
        NginxConfig.Write(conf, Site, address, new NginxConfig.Places($"127.0.0.1:{originPort}", $"127.0.0.1:{edgePort}", Path.Combine(_dir, "edge-cache")));

        using var origin = NginxServer.StartWith(originPort, _ => File.ReadAllText(Path.Combine(conf, NginxConfig.OriginFile)));
        using var edge = NginxServer.StartWith(edgePort, _ => File.ReadAllText(Path.Combine(conf, NginxConfig.EdgeFile)));

        foreach (var version in new[] { "1.0.1", "1.0.2" })
        {
            if (version != "1.0.1") Publish(address, version);
            var first = Run(address, "a", version, edge);
            var second = Run(address, "b", version, edge);

            Assert.Contains(first, r => IsContent(r.Uri) && r.Cache == "MISS");
            var forced = second.Where(r => IsForcedFile(r.Uri)).ToList();
            Assert.NotEmpty(forced);
            Assert.All(forced, r => Assert.Equal("HIT", r.Cache));
        }

        // A new player on 1.0.2 fetches every forced file, but only the changed ones were new to the edge.
        var fresh = Run(address, "c", "1.0.2", edge).Where(r => IsForcedFile(r.Uri)).ToList();
        Assert.True(fresh.Count > 1, $"a new player fetched {fresh.Count} forced files");
        Assert.All(fresh, r => Assert.Equal("HIT", r.Cache));

        var originRequests = Requests(origin);
        var edgeRequests = Requests(edge);
        // Every document the edge answered came from the origin (a request the player's end cut off may be missing
        // at either), none from the edge's cache.
        var documentsAtOrigin = originRequests.Where(r => !IsContent(r.Uri) && r.Status == "200").GroupBy(r => r.Uri).ToDictionary(g => g.Key, g => g.Count());
        Assert.All(edgeRequests.Where(r => !IsContent(r.Uri) && r.Status == "200").GroupBy(r => r.Uri),
            g => Assert.True(documentsAtOrigin.GetValueOrDefault(g.Key) >= g.Count(), $"{g.Key}: {g.Count()} answers at the edge, {documentsAtOrigin.GetValueOrDefault(g.Key)} at the origin"));
        Assert.DoesNotContain(edgeRequests, r => !IsContent(r.Uri) && r.Cache is "HIT" or "STALE" or "UPDATING");
        // Each forced file reached the origin once, though every player fetched it (background files may be cut off
        // when a player ends, and fetched again).
        var forcedAtOrigin = originRequests.Where(r => IsForcedFile(r.Uri) && r.Status == "200").GroupBy(r => r.Uri).ToList();
        Assert.NotEmpty(forcedAtOrigin);
        Assert.All(forcedAtOrigin, g => Assert.Single(g));
        Assert.True(edgeRequests.Count(r => IsForcedFile(r.Uri)) > forcedAtOrigin.Count);
    }

    private static bool IsContent(string uri) => CachePolicy.UpdateFolder.For(uri.Split('?')[0]) == CachePolicy.Forever;

    private static bool IsForcedFile(string uri) => IsContent(uri) && uri.StartsWith("/" + UpdateLayout.ForcedRoot + "/", StringComparison.Ordinal);

    private sealed record Request(string Uri, string Status, string Cache);

    private static List<Request> Requests(NginxServer server) =>
        [.. server.AccessLog.Select(line => line.Split(' ')).Select(p => new Request(p[0], p[1], p[2]))];

    /// <summary>Starts the player on its own data folder until its scripts see <paramref name="version"/>; answers what it asked the edge for.</summary>
    private List<Request> Run(Uri address, string player, string version, NginxServer edge)
    {
        var before = edge.AccessLog.Count;
        var output = new StringWriter();
        var options = new PlayerOptions { Headless = true, DataFolder = Path.Combine(_dir, "data-" + player), ServerUrl = address, ConfirmDownloads = true };
        using (var world = PlayerStartup.Start(options, output, output) ?? throw new InvalidOperationException("The player did not start: " + output))
            RealFrames.Until(world, () => output.ToString().Contains($"[demo] update content {version}: ", StringComparison.Ordinal), $"player {player} to see content {version}: {output}");
        return [.. Requests(edge).Skip(before)];
    }

    private void Publish(Uri address, string? contentVersion)
    {
        var demo = PlayerProcess.BuiltDemo();
        DemoUpdateSite.Publish(demo.Source, demo.Package, Site, address, contentVersion);
    }
}
