using System.Net.Sockets;
using Tamber.Content.Projects;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Storage;
using Tamber.Player.TestAgent;
using Tamber.Shell.Boot;
using Tamber.Shell.Diagnostics;
using Tamber.Shell.Runtime;
using Tamber.Shell.Script;

namespace Tamber.Player;

/// <summary>Makes the World the player runs: package and data folders, backend, terminal log, the test agent when asked for, and first scene.</summary>
public static class PlayerStartup
{
    /// <summary>The boot behaviour has handed its settings to the launcher by now; the options override them before the scripts start.</summary>
    private static void ConfigureScripts(PlayerOptions options, GameProject? project)
    {
        var launcher = JavaScriptLauncher.Singleton;
        // A project runs from its compiled modules, so that a save compiled again (CompilerWatch) restarts the scripts.
        launcher.ScriptsFolder = options.ScriptsFolder is { } folder ? Path.GetFullPath(folder) : project?.ScriptsOutput;
        launcher.EnableDebugger = options.DebugPort != null;
        launcher.WaitForDebugger = options.WaitForDebugger;
        if (options.DebugPort is { } port) launcher.DebuggerPort = port;
        if (options.ScriptHeapLimitMiB is { } mib) launcher.ScriptHeapLimitBytes = (ulong)mib * 1024 * 1024;
    }

    /// <summary>Whether the given package can be read; false after one line naming it and what is wrong.</summary>
    private static bool PackageOpens(string package, TextWriter error)
    {
        try
        {
            using var _ = new PackageFolder(package);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error.WriteLine(e.Message);
            return false;
        }
    }

    /// <summary>The World, or null after printing to <paramref name="error"/> why it cannot start.</summary>
    public static World? Start(PlayerOptions options, TextWriter output, TextWriter error)
    {
        var demo = options.ProjectFolder is { } projectFolder ? DefaultFolders.OpenProject(projectFolder, error)
            : options.PackagePath == null ? DefaultFolders.FindDemo(error) : null;
        var package = options.PackagePath ?? demo?.Package;
        if (package == null) return null;
        if (demo == null && !PackageOpens(package, error)) return null;
        var dataFolder = options.DataFolder ?? DefaultFolders.DataFolder();
        if (!DataFolderProbe.Check(dataFolder, error)) return null;
        // Opening the window keeps this thread busy a while: the package check and the splash are done meanwhile.
        var preload = new StartupPreload(package, demo, output, error);
        IBackend backend;
        try
        {
            backend = options.Headless ? new HeadlessBackend(options.Width, options.Height) : WindowBackend.Create(options);
        }
        catch (InvalidOperationException e)
        {
            // A demo build under way is let finish, not cut off half written; then nothing else writes to the output.
            preload.PackageReady(error);
            error.WriteLine($"{e.Message} Pass --headless to run without a window.");
            return null;
        }
        if (!preload.PackageReady(error))
        {
            backend.Dispose();
            return null;
        }
        var world = new World(new WorldOptions
        {
            PackagePath = package,
            DataFolder = dataFolder,
            Clock = new RealClock(),
            Backend = backend,
            LogEcho = output,
        });
        if (options.TestAgentPort is { } port)
        {
            try
            {
                output.WriteLine($"Test agent listening on 127.0.0.1:{TestAgentHost.Start(world, port).Port}");
                // The agent alone says only hello: the shell reports steps to it only in test mode.
                if (world.Settings.GetInt(TestBridge.key, -1) != 1)
                    output.WriteLine($"Test mode is off, so the agent will report no steps: set \"{TestBridge.key}\" to 1 under \"ints\" in {world.Settings.FilePath}, "
                        + "or draw the test-mode gesture on the debug console (README, \"Test mode\").");
            }
            catch (SocketException e)
            {
                error.WriteLine($"The test agent cannot listen on 127.0.0.1:{port}: {e.Message}");
                world.Dispose();
                return null;
            }
        }
        JavaSide.InteractiveTools.Register(world, options.ChannelId, options.SdkType);
        // The desktop player is a development build: its log is on unless the data folder says otherwise.
        if (world.Settings.GetString(Debugger.UseLogKey) is null or "") world.Settings.SetString(Debugger.UseLogKey, "true");
        if (!UpdateServerChoice.Apply(world, options, demo, output, error))
        {
            world.Dispose();
            return null;
        }
        FirstScene.Load(world, preload.TakeSplash());
        ConfigureScripts(options, demo?.Project);
        if (demo?.Project is { } project && options.ScriptsFolder == null) CompilerWatch.Start(world, project, output);
        initWnd.Instance.ConfirmDownloadsUnasked = options.ConfirmDownloads;
        return world;
    }
}
