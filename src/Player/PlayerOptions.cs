namespace Tamber.Player;

/// <summary>What the player was asked to do, from its command line.</summary>
public sealed record PlayerOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null to run until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds of real time to run before exiting; null for no limit.</summary>
    public double? Seconds { get; init; }

    public string? PackagePath { get; init; }

    /// <summary>A game project folder to build and run with its own update server, its TypeScript recompiled and reloaded on every save.</summary>
    public string? ProjectFolder { get; init; }

    public string? DataFolder { get; init; }

    /// <summary>The address of an update folder (as `tamber publish --base-url` names it) to ask instead of the demo's own server.</summary>
    public Uri? ServerUrl { get; init; }

    /// <summary>No update server: the configuration stays as the package and data folder have it.</summary>
    public bool Offline { get; init; }

    /// <summary>Publish the demo's update as this content version instead of the one its manifest names.</summary>
    public string? DemoContentVersion { get; init; }

    /// <summary>Answer the loading window's download question with its confirm button, for runs nobody watches.</summary>
    public bool ConfirmDownloads { get; init; }

    public int Width { get; init; } = 405;

    public int Height { get; init; } = 720;

    /// <summary>Loopback port on which the desktop test agent waits for test drivers (0: one the system picks); null for no agent.</summary>
    public int? TestAgentPort { get; init; }

    /// <summary>PNG file to write with the last frame before exiting (window mode).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The distribution channel id the Java side reports.</summary>
    public string ChannelId { get; init; } = "1";

    /// <summary>The SDK type the Java side reports.</summary>
    public string SdkType { get; init; } = "999";

    /// <summary>Print how long after the process started the loading window was first drawn.</summary>
    public bool StartupReport { get; init; }

    /// <summary>Development: the folder the script modules are read from instead of the packed bundle.</summary>
    public string? ScriptsFolder { get; init; }

    /// <summary>The loopback port of the V8 inspector; null opens none.</summary>
    public int? DebugPort { get; init; }

    public bool WaitForDebugger { get; init; }

    /// <summary>The scripts' heap limit in MiB; null keeps the engine's default.</summary>
    public int? ScriptHeapLimitMiB { get; init; }
}
