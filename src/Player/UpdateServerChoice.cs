using Tamber.Content.Demo;
using Tamber.Content.Publishing;
using Tamber.Content.Serving;
using Tamber.Platform.Core;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;
using Tamber.Shell.Config;

namespace Tamber.Player;

/// <summary>
/// Which update server the run asks: the one <c>--server</c> names, or, for the demo or a game project, its own
/// update folder published into a folder of the run's own and served on a free loopback port while the run lasts.
/// </summary>
internal static class UpdateServerChoice
{
    /// <summary>The start of the name of the temporary folder the demo's update is published into.</summary>
    public const string SiteFolderPrefix = "tamber-demo-site-";

    /// <summary>Points the run's configuration at the chosen server; false (with a message) when the demo's server cannot start.</summary>
    public static bool Apply(World world, PlayerOptions options, DemoFolders? demo, TextWriter output, TextWriter error)
    {
        var server = options.ServerUrl;
        if (server == null && demo != null && !options.Offline)
        {
            server = StartDemoServer(world, demo, options.DemoContentVersion, output, error);
            if (server == null) return false;
        }
        if (server == null) return true;
        var template = UpdateLayout.VersionTemplate(server);
        LocalConfig.Singleton.PointAt([new UrlEntry(template, 1)]);
        output.WriteLine($"Update server: {template}");
        return true;
    }

    private static Uri? StartDemoServer(World world, DemoFolders demo, string? contentVersion, TextWriter output, TextWriter error)
    {
        // One folder a run: runs side by side each publish their own server's address. A run that was killed
        // could not remove its folder; the next one does.
        if (OwnedTempFolders.RemoveStale(SiteFolderPrefix) is > 0 and var stale)
            lock (output) output.WriteLine($"Demo update server: removed {stale} folder(s) left by runs that were killed");
        var site = OwnedTempFolders.Create(SiteFolderPrefix);
        var listener = UpdateServer.Bind();
        var address = UpdateServer.AddressOf(listener);
        var running = new RunningServer(listener, site);
        // Publishing and starting the server go on once the loading window is on the screen: they would only compete
        // with the first frames, and the first request comes a second later. A request made before the server is up
        // waits in the listening socket's backlog.
        void Start() => running.Starting = PendingWork.Run(() =>
        {
            try
            {
                var summary = DemoUpdateSite.Publish(demo.Source, demo.Package, site, address, contentVersion);
                if (contentVersion != null) lock (output) output.WriteLine($"Demo update server: content version {contentVersion} ({summary.ForcedFiles} forced files)");
                running.Server = UpdateServer.Start(site, listener, requestLog: line => { lock (output) output.WriteLine("update server: " + line); }, echo: true);
                lock (output) output.WriteLine($"Demo update server: serving {site} at {address}");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or System.Net.Sockets.SocketException)
            {
                lock (output) error.WriteLine($"The demo's update server could not start over '{site}': {e.Message}");
            }
        });
        StartOnceDrawn(world, Start, world.Clock.Now + LongestWaitForLoadingWindow);
        // The World's end stops the server and removes its folder.
        world.Singleton(() => running);
        return address;
    }

    /// <summary>Past this many seconds the server starts whether or not a loading window was drawn.</summary>
    private const double LongestWaitForLoadingWindow = 2;

    /// <summary>Asked at the start of each frame until the loading window has been drawn (or the time is past).</summary>
    private static void StartOnceDrawn(World world, Action start, double deadline)
    {
        if (StartupReport.LoadingWindowDrawn || world.Clock.Now >= deadline) start();
        else world.MainThread.Post(() => StartOnceDrawn(world, start, deadline));
    }

    private sealed class RunningServer(System.Net.Sockets.Socket listener, string site) : IDisposable
    {
        public PendingWork<bool>? Starting { get; set; }

        public UpdateServer? Server { get; set; }

        public void Dispose()
        {
            // A server still starting is given a moment; then its socket is closed under it.
            try
            {
                Starting?.Take(TimeSpan.FromSeconds(10));
            }
            catch (TimeoutException)
            {
                // Closing the socket below ends the start.
            }
            if (Server is { } server) server.Dispose();
            else listener.Dispose();
            try { Directory.Delete(site, recursive: true); }
            catch (IOException) { }
        }
    }
}
