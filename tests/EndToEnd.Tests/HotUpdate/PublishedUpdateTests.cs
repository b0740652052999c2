using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tamber.Content.Demo;
using Tamber.Content.Publishing;
using Tamber.Content.Serving;
using Tamber.EndToEnd.Tests.Player;
using Tamber.Player;
using Tamber.Shell.Boot;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.TestSupport;

namespace Tamber.EndToEnd.Tests.HotUpdate;

/// <summary>
/// The demo's update published as a team would publish it, served by a real server, and taken by the player's
/// whole start-up: a first install with the forced and background files, a newer version on the next start,
/// and a server that goes away in the middle of an update and is retried once it is back.
/// </summary>
public sealed class PublishedUpdateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-published-").FullName;

    private string Site => Path.Combine(_dir, "site");

    private string Data => Path.Combine(_dir, "data");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheWholeUpdateFromTamberServe() =>
        WholeRoad(port => UpdateServer.Start(Site, port: port));

    [NginxFact]
    public void TheWholeUpdateFromNginx() =>
        WholeRoad(port => NginxServer.Start(Site, port));

    private void WholeRoad(Func<int, IDisposable> serve)
    {
        var port = LoopbackPorts.Free();
        var address = new Uri($"http://127.0.0.1:{port}/");
        Publish(address, contentVersion: null);
        var server = serve(port);
        try
        {
            Update(address, "1.0.1", background: true);
            AssertInstalledAsListed("1.0.1");

            Publish(address, "1.0.2");
            Update(address, "1.0.2", background: false);
            AssertInstalledAsListed("1.0.2");

            Publish(address, "1.0.3");
            var output = new StringWriter();
            using var world = Start(address, output);
            RealFrames.Until(world, () => VersionConfig.Singleton.ForceResVersion == "1.0.3", "the version configuration of 1.0.3");
            // Gone before the next frame, which is the earliest the forced list can be asked for.
            server.Dispose();
            RealFrames.Until(world, () => initWnd.Instance.BoxShown, "the network box");
            Assert.DoesNotContain("[demo] update content", output.ToString());

            server = serve(port);
            (initWnd.Instance.ConfirmButton ?? throw new InvalidOperationException("no confirm button")).PerformClick();
            RealFrames.Until(world, () => output.ToString().Contains("[demo] update content 1.0.3: ", StringComparison.Ordinal), "the retried update: " + output);
            AssertInstalledAsListed("1.0.3");
        }
        finally
        {
            server.Dispose();
        }
    }

    private void Publish(Uri address, string? contentVersion)
    {
        var demo = PlayerProcess.BuiltDemo();
        DemoUpdateSite.Publish(demo.Source, demo.Package, Site, address, contentVersion);
    }

    private void Update(Uri address, string contentVersion, bool background)
    {
        var output = new StringWriter();
        using var world = Start(address, output);
        RealFrames.Until(world, () => output.ToString().Contains($"[demo] update content {contentVersion}: ", StringComparison.Ordinal), $"the scripts to see content {contentVersion}");
        if (background) RealFrames.Until(world, () => File.Exists(PathUtil.GetBackABPath("digits.ab")), "the background bundle");
    }

    private Platform.Core.World Start(Uri address, StringWriter output) =>
        PlayerStartup.Start(new PlayerOptions { Headless = true, DataFolder = Data, ServerUrl = address, ConfirmDownloads = true }, output, output)
        ?? throw new InvalidOperationException("The player did not start: " + output);

    /// <summary>Every file of the published forced list is installed with the listed digest.</summary>
    private void AssertInstalledAsListed(string version)
    {
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(Site, UpdateLayout.ForcedFolder("999", version), UpdateLayout.ListDocument)))!;
        var files = list["files"]!.AsArray();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var name = (string)file!["res"]!;
            var installed = Path.Combine(Data, "abForce", name);
            Assert.True(File.Exists(installed), $"{name} of {version} is not installed");
            Assert.Equal((string?)file["md5"], Convert.ToHexString(MD5.HashData(File.ReadAllBytes(installed))));
        }
    }
}
