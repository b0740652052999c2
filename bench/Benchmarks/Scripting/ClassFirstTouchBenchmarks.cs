using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Platform.Scripting;
using Tamber.Shell.Script;

namespace Tamber.Benchmarks.Scripting;

/// <summary>
/// The first touch of every bound class in a fresh environment: each class's binding unit built and
/// made live (its class object, and its members' functions), as a game touching its classes pays once.
/// </summary>
[MemoryDiagnoser]
public class ClassFirstTouchBenchmarks
{
    private static readonly string s_touchAll = "[" + string.Join(", ", AutoStaticCodeRegister.Bindings.Select(b => b.FullName)) + "].length";

    private World _world = null!;
    private ScriptEnvironment _env = null!;

    [IterationSetup]
    public void Setup()
    {
        _world = new World();
        _env = new ScriptEnvironment(new JavaScriptLoader(""), -1, new ScriptEnvironmentOptions { Register = AutoStaticCodeRegister.Register });
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _world.Dispose();
    }

    [Benchmark]
    public object? TouchEveryClass() => _env.Eval(s_touchAll, "bench");
}
