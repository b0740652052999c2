/*
 * Turns the command line into a PlayerOptions and hands it to the given run function, whose result
 * is the exit code. Build declares the options, attaches the checks on single values, then those
 * between options, and sets the action last. Number and Require make the single-value checks and
 * word their errors through Takes. A failed check adds an error to the parse result, so the
 * action, and with it run, is reached only with values that passed.
 */
using System.CommandLine;
using System.Globalization;
using Tamber.Platform.Scripting;

namespace Tamber.Player;

/// <summary>The player's command line: its options run the client; the one subcommand writes the script declarations.</summary>
public static class PlayerCommand
{
    /// <summary>
    /// A new option needs three things here: its declaration, a place in the root command's list
    /// and a line in the action that copies it into PlayerOptions. Output and error go only to the
    /// declarations subcommand.
    /// </summary>
    public static RootCommand Build(Func<PlayerOptions, int> run, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window: nothing is drawn, input comes from nowhere." };
        var frames = Number<int>("--frames", "Exit with code 0 after this many frames.", value => value > 0, "a positive whole number of frames");
        // The test is false for NaN as well as for zero and negative numbers, so NaN ends in the
        // usage error.
        var seconds = Number<double>("--seconds", "Exit with code 0 after this many seconds.", value => value > 0, "a positive number of seconds");
        var package = new Option<string?>("--package") { Description = $"Application package: a folder or a zip file (default: {DefaultFolders.DemoPackageFolder} of the source tree)." };
        var project = new Option<string?>("--project") { Description = "A game project folder (made by `tamber new`): built, then run with its own update server; a saved TypeScript file is compiled and the scripts restart." };
        var data = new Option<string?>("--data") { Description = "Persistent data folder (default: tamber-player in the user's local application data)." };
        // One default instance supplies both the figures in the help texts and the fallbacks in
        // the action, so the two cannot drift apart.
        var defaults = new PlayerOptions();
        var width = Number<int>("--width", $"Window width in pixels (default: {defaults.Width}).", value => value > 0, "a positive whole number of pixels");
        var height = Number<int>("--height", $"Window height in pixels (default: {defaults.Height}).", value => value > 0, "a positive whole number of pixels");
        var channel = new Option<string?>("--channel-id") { Description = $"Distribution channel id the device reports (default: {defaults.ChannelId})." };
        var sdk = new Option<string?>("--sdk-type") { Description = $"SDK type the device reports (default: {defaults.SdkType})." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file before exiting (window mode)." };
        var server = new Option<string?>("--server") { Description = "Ask this update server: the address an update folder is served at (as `tamber publish --base-url` names it). Default for the demo: its own update folder, served on a free loopback port." };
        var offline = new Option<bool>("--offline") { Description = "Start no update server and keep the configuration as it is: without a server the client shows its network box." };
        var demoVersion = new Option<string?>("--demo-version") { Description = "Publish the demo's update as this content version (such as 1.0.2) instead of its manifest's: the next start of the client sees a new version arrive." };
        var confirmDownloads = new Option<bool>("--confirm-downloads") { Description = "Answer the download question with its confirm button (for headless and unattended runs); other boxes still wait." };
        // Null and 0 differ: left out, the value is null and no agent starts, while 0 starts one
        // on a free port. The action therefore passes the value on without a fallback.
        var testAgent = Number<int>("--test-agent", "Run the test agent: test drivers connect to 127.0.0.1 on this port (0 picks a free one, which is printed). See docs/formats.md.",
            value => value is >= 0 and <= 65535, "a port from 0 to 65535");

        var startupReport = new Option<bool>("--startup-report") { Description = "Print the time from process start to the first frame that draws the loading window, and how many methods the JIT compiled by then." };
        var scripts = new Option<string?>("--scripts") { Description = "Development: read the script modules from this folder instead of the packed bundle; a changed module restarts the scripts while the player runs, and the scripts may reach any loopback server (a packed game reaches only the hosts its configuration names)." };
        // The range starts at 1, unlike the test agent's, so 0 is a usage error here.
        var debugPort = Number<int>("--debug-port", "Open the V8 inspector on this port of 127.0.0.1 (off by default: no port is opened); it answers only requests to 127.0.0.1 or localhost at this port, and no web page.",
            value => value is >= 1 and <= 65535, "a port from 1 to 65535");
        // The option counts in MiB and the engine's default in bytes, hence the division.
        // PlayerStartup multiplies back: 16 becomes 16,777,216 bytes.
        var scriptHeapLimit = Number<int>("--script-heap-limit", $"Largest heap of the scripts in MiB (default {ScriptEnvironmentOptions.DefaultMaxHeapBytes / (1024 * 1024)}): past it an allocation fails with a script error. With DOTNET_GCHeapHardLimit it bounds a run's memory.",
            value => value is >= 16 and <= 65536, "a size in MiB from 16 to 65536");
        var waitForDebugger = new Option<bool>("--wait-for-debugger") { Description = "With --debug-port: hold the scripts until a debugger attaches and lets them run, then pause at the entry module's first statement." };

        // Only options in this list are known to the parser; one declared above but left out here
        // would be refused as unknown.
        var root = new RootCommand("Runs the game client shell: splash, loading window, hot update and scripts.")
        {
            headless, frames, seconds, package, project, data, width, height, screenshot, channel, sdk, server, offline, demoVersion, confirmDownloads, testAgent,
            startupReport, scripts, debugPort, waitForDebugger, scriptHeapLimit,
        };
        root.Subcommands.Add(DeclarationsCommand.Create(output, error));
        foreach (var id in new[] { channel, sdk })
            Require(id, IsPlainId, "letters, digits, '.', '_' and '-' only: it becomes part of server addresses");
        // The action passes this text to the Uri constructor, which throws on a malformed address;
        // checking it here gives a usage error instead.
        Require(server, IsHttpAddress, "an http or https address");
        Require(demoVersion, IsDottedVersion, "a dotted version such as 1.0.2");
        // The folder is looked up while the command line is parsed, a relative path from the
        // working folder.
        Require(scripts, Directory.Exists, "a folder that exists");
        Require(project, Directory.Exists, "a folder that exists");
        // Rules between options: read only options whose values cannot fail to convert, or whether an option was given.
        root.Validators.Add(result =>
        {
            // True only when the option was typed: an option left out has no result, or an
            // implicit one when a default stands in. The value does not count, so `--offline
            // false` is given too.
            bool Given(Option option) => result.GetResult(option) is { Implicit: false };
            if (Given(server) && Given(offline)) result.AddError("--server and --offline exclude each other.");
            if (Given(project) && Given(package)) result.AddError("--project and --package exclude each other: a project runs its own package.");
            if (Given(demoVersion) && (Given(server) || Given(offline) || Given(package)))
                result.AddError("--demo-version works only with the demo's own server (no --server, --offline or --package).");
            // The switch's value is read as well, so `--headless false --screenshot last.png`
            // passes.
            if (Given(headless) && result.GetValue(headless) && Given(screenshot)) result.AddError("--screenshot needs a window; drop --headless.");
            if (Given(waitForDebugger) && result.GetValue(waitForDebugger) && !Given(debugPort)) result.AddError("--wait-for-debugger needs --debug-port.");
        });
        // Options without a fallback reach run as null when left out, which PlayerOptions reads as
        // no limit, no server or the engine's own default, depending on the property.
        root.SetAction(parse => run(new PlayerOptions
        {
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            Seconds = parse.GetValue(seconds),
            PackagePath = parse.GetValue(package),
            ProjectFolder = parse.GetValue(project),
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
            ScriptHeapLimitMiB = parse.GetValue(scriptHeapLimit),
        }));
        return root;
    }

    /// <summary>A number option whose text is read and checked here, so that its usage error says what it takes in the option's terms.</summary>
    private static Option<T?> Number<T>(string name, string description, Func<T, bool> valid, string takes) where T : struct, IParsable<T> => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            // With no token the text is empty, which neither int nor double parses, so it ends in
            // the error below.
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            // The invariant culture makes `--seconds 0.5` mean half a second whatever the
            // machine's language. A number can parse and still fail the range: `--frames 0` gives
            // "--frames takes a positive whole number of frames; '0' given."
            if (T.TryParse(text, CultureInfo.InvariantCulture, out var value) && valid(value)) return value;
            // The added error keeps the action from running, so the null returned next is never
            // taken for an option left out.
            result.AddError(Takes(name, takes, text));
            return null;
        },
    };

    /// <summary>Checks a text option's value; the error names the option, the value and what it takes.</summary>
    private static void Require(Option<string?> option, Func<string, bool> valid, string takes) =>
        option.Validators.Add(result =>
        {
            // A null value is passed over, so checked options stay optional; an empty text is
            // still checked.
            if (result.GetValueOrDefault<string?>() is { } value && !valid(value)) result.AddError(Takes(option.Name, takes, value));
        });

    /// <summary>
    /// The middle part has to read on after "takes", as in "a port from 1 to 65535".
    /// </summary>
    private static string Takes(string option, string takes, string given) => $"{option} takes {takes}; '{given}' given.";

    /// <summary>
    /// Only an absolute address has a scheme to read, so that is tested first. `localhost:8080`
    /// fails although it parses, because `localhost` is then taken as the scheme.
    /// </summary>
    private static bool IsHttpAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Each piece between dots needs 1 to 9 digits, so it is at most 999,999,999 and fits an int.
    /// `1.0.2` and a lone `7` pass; `1..2` fails on its empty piece and `1.0-b` on its last.
    /// </summary>
    private static bool IsDottedVersion(string text) =>
        text.Length is > 0 and <= 40 && text.Split('.').All(piece => piece.Length is > 0 and <= 9 && piece.All(char.IsAsciiDigit));

    /// <summary>
    /// The length is tested apart because All is true for an empty text. Slashes, spaces, '%' and
    /// letters outside ASCII are refused, so the id needs no escaping in an address.
    /// </summary>
    private static bool IsPlainId(string value) =>
        value.Length > 0 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');
}
