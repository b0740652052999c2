using BenchmarkDotNet.Attributes;
using Microsoft.ClearScript.V8.FastProxy;
using Tamber.Platform.Core;
using Tamber.Platform.Scripting;
using Tamber.Shell.Bundles;
using Tamber.Shell.Script;

namespace Tamber.Benchmarks.Scripting;

/// <summary>
/// One call from script to host, through the binding units (fast host objects) and, in the same
/// environment, through ClearScript's reflection host types: a static function with one string
/// argument, an instance method call and an instance property read. Each benchmark runs a script loop of
/// <see cref="Calls"/> calls, so the figures are per call. The bare fast host object rows are
/// ClearScript's own floor for a property read (a getter that only sets its result), with a string
/// and with a number, so the binding units' share of the cost shows; a getter marked cacheable, which
/// ClearScript answers from its own cache after the first read without calling into .NET; and the
/// same string fetched by a host function taking the object, the other road a read could take; a method
/// of a bare fast host object, which cannot see its call-time <c>this</c>, against the road the binding
/// units take for one (a shared script function, read through a cacheable property, passing its
/// <c>this</c> to a host function); a plain script object, the loop's own cost. Also the environment's tick with no pending work.
/// </summary>
[MemoryDiagnoser]
public class ScriptCallBenchmarks
{
    private const int Calls = 10_000;

    private World _world = null!;
    private ScriptEnvironment _env = null!;
    private Func<int, int> _boundStatic = null!;
    private Func<int, int> _reflectStatic = null!;
    private Func<int, int> _boundMethod = null!;
    private Func<int, int> _reflectMethod = null!;
    private Func<int, int> _boundProperty = null!;
    private Func<int, int> _reflectProperty = null!;
    private Func<int, int> _bareProperty = null!;
    private Func<int, int> _bareNumber = null!;
    private Func<int, int> _bareCached = null!;
    private Func<int, int> _bareFunction = null!;
    private Func<int, int> _plainProperty = null!;
    private Func<int, int> _bareMethod = null!;
    private Func<int, int> _bareMethodWithThis = null!;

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
        _boundMethod = Loop("const h = Tamber.TsReflectDefine.Instance; let n = 0; for (let i = 0; i < count; i++) n += h.getTargetFrameRate(); return n;");
        _reflectMethod = Loop("const h = reflectedHost; let n = 0; for (let i = 0; i < count; i++) n += h.getTargetFrameRate(); return n;");
        _boundProperty = Loop("const h = Tamber.TsReflectDefine.Instance; let n = 0; for (let i = 0; i < count; i++) n += h.loginUrl.length; return n;");
        _env.Engine.AddHostObject("bareHost", new BareHolder { Url = TsReflectDefine.Instance.loginUrl });
        _bareProperty = Loop("const h = bareHost; let n = 0; for (let i = 0; i < count; i++) n += h.loginUrl.length; return n;");
        _bareNumber = Loop("const h = bareHost; let n = 0; for (let i = 0; i < count; i++) n += h.size; return n;");
        _env.Engine.AddHostObject("bareGet", new V8FastHostFunction("bareGet", (bool _, in V8FastArgs a, in V8FastResult r) => r.Set(a.Get<BareHolder>(0).Url!)));
        _bareFunction = Loop("const h = bareHost; const g = bareGet; let n = 0; for (let i = 0; i < count; i++) n += g(h).length; return n;");
        _bareCached = Loop("const h = bareHost; let n = 0; for (let i = 0; i < count; i++) n += h.fixedUrl.length; return n;");
        _bareMethod = Loop("const h = bareHost; let n = 0; for (let i = 0; i < count; i++) n += h.count(); return n;");
        _env.Engine.AddHostObject("bareCountOf", new V8FastHostFunction("bareCountOf", (bool _, in V8FastArgs a, in V8FastResult r) => r.Set(a.Get<BareHolder>(0).Url!.Length)));
        BareHolder.CountWithThis = _env.Eval("(f => ({ countWithThis(...args) { return f(this, ...args); } }).countWithThis)(bareCountOf)", "bench")!;
        _bareMethodWithThis = Loop("const h = bareHost; let n = 0; for (let i = 0; i < count; i++) n += h.countWithThis(); return n;");
        _plainProperty = Loop("const h = { loginUrl: bareHost.loginUrl }; let n = 0; for (let i = 0; i < count; i++) n += h.loginUrl.length; return n;");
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
    public int InstanceMethodCall_BindingUnit() => _boundMethod(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int InstanceMethodCall_ReflectionHostObject() => _reflectMethod(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int InstancePropertyRead_BindingUnit() => _boundProperty(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int InstancePropertyRead_ReflectionHostObject() => _reflectProperty(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int InstancePropertyRead_BareFastHostObject() => _bareProperty(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int InstanceNumberRead_BareFastHostObject() => _bareNumber(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int InstanceCacheableRead_BareFastHostObject() => _bareCached(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int GetterCall_BareFastHostFunction() => _bareFunction(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int MethodCall_BareFastHostMethod() => _bareMethod(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int MethodCallCarryingThis_BareScriptFunction() => _bareMethodWithThis(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public int InstancePropertyRead_PlainScriptObject() => _plainProperty(Calls);

    [Benchmark]
    public void TickWithNoPendingWork() => _env.Tick(1);

    /// <summary>A fast host object with nothing between the engine and the field.</summary>
    private sealed class BareHolder : V8FastHostObject<BareHolder>
    {
        static BareHolder() => Configure(c =>
        {
            c.AddPropertyGetter("loginUrl", (BareHolder self, in V8FastResult r) => r.Set(self.Url!));
            c.AddPropertyGetter("size", (BareHolder self, in V8FastResult r) => r.Set(self.Url!.Length));
            c.AddPropertyGetter("fixedUrl", (BareHolder self, in V8FastResult r) => r.Set(self.Url!), V8FastHostPropertyFlags.Cacheable);
            c.AddMethodGetter("count", (BareHolder self, in V8FastArgs a, in V8FastResult r) => r.Set(self.Url!.Length));
            c.AddPropertyGetter("countWithThis", (BareHolder self, in V8FastResult r) => r.Set(CountWithThis), V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Cacheable);
        });

        /// <summary>The script function that the <c>countWithThis</c> property gives every holder.</summary>
        public static object CountWithThis { get; set; } = null!;

        public string? Url;
    }
}
