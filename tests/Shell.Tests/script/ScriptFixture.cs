using Tamber.Platform.Scripting;
using Tamber.Shell.Script;
using Tamber.Shell.Tests.Bundles;

namespace Tamber.Shell.Tests.Script;

/// <summary>A bundle World with a script environment that has every binding unit registered.</summary>
internal sealed class ScriptFixture : IDisposable
{
    public ScriptFixture()
    {
        Bundles = new BundleFixture();
        // The tests' servers are on loopback, as in a development run.
        ScriptSandbox.Singleton.AllowLoopback = true;
        Env = new ScriptEnvironment(new JavaScriptLoader(""), -1, new ScriptEnvironmentOptions { Register = AutoStaticCodeRegister.Register, ReportError = Reported.Add });
        JavaScriptLauncher.Singleton.RegisterClasses(Env);
    }

    public BundleFixture Bundles { get; }

    public ScriptEnvironment Env { get; }

    public List<string> Reported { get; } = [];

    public object? Eval(string code) => Env.Eval(code, "test");

    /// <summary>The message of the error the code throws, or null when it throws nothing.</summary>
    public string? ErrorOf(string code) => (string?)Eval($"(() => {{ try {{ {code}; return null; }} catch (e) {{ return e.message; }} }})()");

    public void Dispose()
    {
        Env.Dispose();
        Bundles.Dispose();
    }
}
