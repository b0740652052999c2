using System.CommandLine;

namespace Tamber.Player;

/// <summary>The player's command line: its options run the client; the one subcommand writes the script declarations.</summary>
public static class PlayerCommand
{
    public static RootCommand Build(Func<PlayerOptions, int> run, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window: nothing is drawn, input comes from nowhere." };
        var frames = new Option<int?>("--frames") { Description = "Exit with code 0 after this many frames." };
        var seconds = new Option<double?>("--seconds") { Description = "Exit with code 0 after this many seconds." };
        var package = new Option<string?>("--package") { Description = $"Application package: a folder or a zip file (default: {DefaultFolders.DemoPackageFolder} of the source tree)." };
        var data = new Option<string?>("--data") { Description = "Persistent data folder (default: tamber-player in the user's local application data)." };
        var defaults = new PlayerOptions();
        var width = new Option<int?>("--width") { Description = $"Window width in pixels (default: {defaults.Width})." };
        var height = new Option<int?>("--height") { Description = $"Window height in pixels (default: {defaults.Height})." };
        var channel = new Option<string?>("--channel-id") { Description = $"Distribution channel id the device reports (default: {defaults.ChannelId})." };
        var sdk = new Option<string?>("--sdk-type") { Description = $"SDK type the device reports (default: {defaults.SdkType})." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file before exiting (window mode)." };
        var server = new Option<string?>("--server") { Description = "Ask this update server: the address an update folder is served at (as `tamber publish --base-url` names it). Default for the demo: its own update folder, served on a free loopback port." };
        var offline = new Option<bool>("--offline") { Description = "Start no update server and keep the configuration as it is: without a server the client shows its network box." };
        var demoVersion = new Option<string?>("--demo-version") { Description = "Publish the demo's update as this content version (such as 1.0.2) instead of its manifest's: the next start of the client sees a new version arrive." };
        var confirmDownloads = new Option<bool>("--confirm-downloads") { Description = "Answer the download question with its confirm button (for headless and unattended runs); other boxes still wait." };
        var testAgent = new Option<int?>("--test-agent") { Description = "Run the test agent: test drivers connect to 127.0.0.1 on this port (0 picks a free one, which is printed). See docs/formats.md." };

        var startupReport = new Option<bool>("--startup-report") { Description = "Print the time from process start to the first frame that draws the loading window." };
        var scripts = new Option<string?>("--scripts") { Description = "Development: read the script modules from this folder instead of the packed bundle; a changed module restarts the scripts while the player runs." };
        var debugPort = new Option<int?>("--debug-port") { Description = "Open the V8 inspector on this port of 127.0.0.1 (off by default: no port is opened)." };
        var waitForDebugger = new Option<bool>("--wait-for-debugger") { Description = "With --debug-port: hold the first script until a debugger attaches." };

        var root = new RootCommand("Runs the game client shell: splash, loading window, hot update and scripts.")
        {
            headless, frames, seconds, package, data, width, height, screenshot, channel, sdk, server, offline, demoVersion, confirmDownloads, testAgent,
            startupReport, scripts, debugPort, waitForDebugger,
        };
        root.Subcommands.Add(DeclarationsCommand.Create(output, error));
        root.Validators.Add(result =>
        {
            if (result.GetValue(frames) is <= 0) result.AddError("--frames must be a positive number.");
            if (result.GetValue(seconds) is <= 0) result.AddError("--seconds must be a positive number.");
            if (result.GetValue(width) is <= 0 || result.GetValue(height) is <= 0) result.AddError("--width and --height must be positive.");
            foreach (var (option, value) in new[] { (channel, result.GetValue(channel)), (sdk, result.GetValue(sdk)) })
                if (value != null && !IsPlainId(value)) result.AddError($"{option.Name} takes letters, digits, '.', '_' and '-' only: it becomes part of server addresses.");
            if (result.GetValue(server) is { } url && !IsHttpAddress(url)) result.AddError($"--server: '{url}' is not an http or https address.");
            if (result.GetValue(server) != null && result.GetValue(offline)) result.AddError("--server and --offline exclude each other.");
            if (result.GetValue(demoVersion) is { } version && (!IsDottedVersion(version) || result.GetValue(server) != null || result.GetValue(offline) || result.GetValue(package) != null))
                result.AddError($"--demo-version takes a dotted version such as 1.0.2 and works only with the demo's own server (no --server, --offline or --package); '{version}' given.");
            if (result.GetValue(testAgent) is < 0 or > 65535) result.AddError("--test-agent must be a port from 0 to 65535.");
            if (result.GetValue(headless) && result.GetValue(screenshot) != null) result.AddError("--screenshot needs a window; drop --headless.");
            if (result.GetValue(debugPort) is < 1 or > 65535) result.AddError("--debug-port must be a port number from 1 to 65535.");
            if (result.GetValue(waitForDebugger) && result.GetValue(debugPort) == null) result.AddError("--wait-for-debugger needs --debug-port.");
            if (result.GetValue(scripts) is { } folder && !Directory.Exists(folder)) result.AddError($"--scripts: the folder '{folder}' does not exist.");
        });
        root.SetAction(parse => run(new PlayerOptions
        {
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            Seconds = parse.GetValue(seconds),
            PackagePath = parse.GetValue(package),
            DataFolder = parse.GetValue(data),
            Width = parse.GetValue(width) ?? defaults.Width,
            Height = parse.GetValue(height) ?? defaults.Height,
            ScreenshotPath = parse.GetValue(screenshot),
            ChannelId = parse.GetValue(channel) ?? defaults.ChannelId,
            SdkType = parse.GetValue(sdk) ?? defaults.SdkType,
            ServerUrl = parse.GetValue(server) is { } url ? new Uri(url) : null,
            Offline = parse.GetValue(offline),
            DemoContentVersion = parse.GetValue(demoVersion),
            ConfirmDownloads = parse.GetValue(confirmDownloads),
            TestAgentPort = parse.GetValue(testAgent),
            StartupReport = parse.GetValue(startupReport),
            ScriptsFolder = parse.GetValue(scripts),
            DebugPort = parse.GetValue(debugPort),
            WaitForDebugger = parse.GetValue(waitForDebugger),
        }));
        return root;
    }

    private static bool IsHttpAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool IsDottedVersion(string text) =>
        text.Length is > 0 and <= 40 && text.Split('.').All(piece => piece.Length is > 0 and <= 9 && piece.All(char.IsAsciiDigit));

    private static bool IsPlainId(string value) =>
        value.Length > 0 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');
}
