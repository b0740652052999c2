using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Platform.Scripting;

namespace Tamber.Benchmarks.Scripting;

/// <summary>
/// One call from script to host, through the binding units (fast host objects) and, in the same
/// environment, through ClearScript's reflection host types: a static function with one string
/// argument, and an instance property read. Each benchmark runs a script loop of
/// <see cref="Calls"/> calls, so the figures are per call. Also the environment's tick with no pending work.
/// </summary>
[MemoryDiagnoser]
public class ScriptCallBenchmarks
{
    private const int Calls = 10_000;

    private World _world = null!;
    private ScriptEnvironment _env = null!;
    private Func<int, int> _boundStatic = null!;
    private Func<int, int> _reflectStatic = null!;
    private Func<int, int> _boundProperty = null!;
    private Func<int, int> _reflectProperty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _env = new ScriptEnvironment(new JavaScriptLoader(""), -1, new ScriptEnvironmentOptions { Register = AutoStaticCodeRegister.Register });
        _env.Engine.AddHostType("ReflectedAssetNameTool", typeof(AssetNameTool));
        TsReflectDefine.Instance.loginUrl = "http://127.0.0.1/report";
        _env.Engine.AddHostObject("reflectedHost", TsReflectDefine.Instance);
        _boundStatic = Loop("const f = Tamber.AssetNameTool; let n = 0; for (let i = 0; i < count; i++) n += f.GetAssetName('ui/Bag.ab').length; return n;");
        _reflectStatic = Loop("const f = ReflectedAssetNameTool; let n = 0; for (let i = 0; i < count; i++) n += f.GetAssetName('ui/Bag.ab').length; return n;");
        _boundProperty = Loop("const h = Tamber.TsReflectDefine.Instance; let n = 0; for (let i = 0; i < count; i++) n += h.loginUrl.length; return n;");
        _reflectProperty = Loop("const h = reflectedHost; let n = 0; for (let i = 0; i < count; i++) n += h.loginUrl.length; return n;");
    }

    private Func<int, int> Loop(string body) => _env.Eval<Func<int, int>>("(count => { " + body + " })", "bench")!;

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _world.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int StaticStringCall_BindingUnit() => _boundStatic(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int StaticStringCall_ReflectionHostType() => _reflectStatic(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int InstancePropertyRead_BindingUnit() => _boundProperty(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int InstancePropertyRead_ReflectionHostObject() => _reflectProperty(Calls);

    [Benchmark]
    public void TickWithNoPendingWork() => _env.Tick(1);
}
