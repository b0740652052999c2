using Tamber.Platform.Logging;
using Tamber.Platform.Storage;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;
using Tamber.Shell.Script;
using Tamber.Shell.Tests.Bundles;

namespace Tamber.Shell.Tests.Script;

/// <summary>A bundle World with logging on and a launcher ready to start scripts packed from (key, source) pairs.</summary>
internal sealed class LauncherFixture : IDisposable
{
    public LauncherFixture()
    {
        Bundles.World.Settings.SetString(Debugger.UseLogKey, "true");
        var errors = Bundles.World.Log.Receiver!;
        Bundles.World.Log.Receiver = (text, stack, kind) =>
        {
            errors(text, stack, kind);
            if (kind == Platform.Logging.LogKind.Log) Lines.Add(text);
        };
        // The default time budget: a short one interrupted ordinary calls on a loaded machine.
        Launcher = JavaScriptLauncher.Singleton;
    }

    public BundleFixture Bundles { get; } = new();

    public JavaScriptLauncher Launcher { get; }

    /// <summary>The plain log lines.</summary>
    public List<string> Lines { get; } = [];

    public void Pack(params (string Name, string Source)[] modules) => Bundles.InPackage(PathUtil.packedJsName, BundleFixture.Bundle(modules));

    /// <summary>Starts the scripts and steps until the entry step has run.</summary>
    public void Start()
    {
        Launcher.StartJavaScript();
        Bundles.StepUntil(() => Launcher.EntryStepDone, "the entry step");
    }

    public object? Eval(string code) => Launcher.Evaluate(code);

    public void Dispose()
    {
        var env = Launcher.env;
        Bundles.Dispose();
        env?.Dispose();
    }
}
