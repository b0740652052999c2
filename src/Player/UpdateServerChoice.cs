using Tamber.Content.Demo;
using Tamber.Content.Publishing;
using Tamber.Content.Serving;
using Tamber.Platform.Core;

namespace Tamber.Player;

/// <summary>
/// Which update server the run asks: the one <c>--server</c> names, or, for the demo package, the demo's own
/// update folder published into a folder of the run's own and served on a free loopback port while the run lasts.
/// </summary>
internal static class UpdateServerChoice
{
    /// <summary>Points the run's configuration at the chosen server; false (with a message) when the demo's server cannot start.</summary>
    public static bool Apply(World world, PlayerOptions options, TextWriter output, TextWriter error)
    {
        var server = options.ServerUrl;
        if (server == null && options.PackagePath == null && !options.Offline)
        {
            server = StartDemoServer(world, output, error);
            if (server == null) return false;
        }
        if (server == null) return true;
        var template = UpdateLayout.VersionTemplate(server);
        LocalConfig.Singleton.PointAt([new UrlEntry(template, 1)]);
        output.WriteLine($"Update server: {template}");
        return true;
    }

    private static Uri? StartDemoServer(World world, TextWriter output, TextWriter error)
    {
        var root = DefaultFolders.FindSourceTree();
        if (root == null) return null;
        // One folder a run: runs side by side each publish their own server's address.
        var site = Directory.CreateTempSubdirectory("tamber-demo-site-").FullName;
        try
        {
            var server = UpdateServer.Start(site, requestLog: line => { lock (output) output.WriteLine("update server: " + line); });
            // The World's end stops the server and removes its folder.
            world.Singleton(() => new RunningServer(server, site));
            DemoUpdateSite.Publish(Path.Combine(root, DefaultFolders.DemoSource), site, server.Address);
            output.WriteLine($"Demo update server: serving {site} at {server.Address}");
            return server.Address;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or System.Net.Sockets.SocketException)
        {
            error.WriteLine($"The demo's update server could not start over '{site}': {e.Message}");
            Directory.Delete(site, recursive: true);
            return null;
        }
    }

    private sealed class RunningServer(UpdateServer server, string site) : IDisposable
    {
        public void Dispose()
        {
            server.Dispose();
            try { Directory.Delete(site, recursive: true); }
            catch (IOException) { }
        }
    }
}
