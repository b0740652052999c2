using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Input;
using Tamber.Platform.Scripting;
using Tamber.Platform.Ui;
using Tamber.Shell.Script;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.Benchmarks.Ui;

/// <summary>
/// The UI's script units under load: 10,000 calls to a UI object's property from one script loop (a
/// read and a write of x), and a whole frame that adds them to a World step with the loading window's
/// tree on screen and a click reaching a script handler every other frame.
/// </summary>
[MemoryDiagnoser]
public class UiScriptBindingBenchmarks
{
    private const int Calls = 10_000;

    private World _world = null!;
    private ScriptEnvironment _env = null!;
    private Func<int, double> _reads = null!;
    private Func<int, double> _writes = null!;
    private bool _down;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Backend = new HeadlessBackend(720, 1280) });
        var toolkit = _world.Singleton<UiToolkit>();
        toolkit.ResourceHook = LoadingWindowPack.Hook([], LoadingWindowPack.BlankAtlas());
        toolkit.AddPackage("res/gui/ui_loading");
        _env = new ScriptEnvironment(new JavaScriptLoader(""), -1, new ScriptEnvironmentOptions { Register = AutoStaticCodeRegister.Register });
        _env.Eval("""
            const U = Tamber.Ui;
            globalThis.view = U.UiPack.createObjectFromUrl('ui://ui_loading/wnd_KVT_loading_denglu');
            U.UiScreen.instance.root.addChild(view);
            globalThis.target = new U.UiGraph(); target.setSize(100, 100); view.addChild(target);
            globalThis.clicks = 0; target.onClick.add(() => clicks++);
            """, "bench");
        _reads = _env.Eval<Func<int, double>>("(count => { const o = target; let n = 0; for (let i = 0; i < count; i++) n += o.x; return n; })", "bench")!;
        _writes = _env.Eval<Func<int, double>>("(count => { const o = target; for (let i = 0; i < count; i++) o.x = i & 7; return o.x; })", "bench")!;
        _world.Input.SetMouse(new Vector2(50, 1230));
        _world.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _world.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public double PropertyRead() => _reads(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public double PropertyWrite() => _writes(Calls);

    /// <summary>5,000 reads and 5,000 writes, then the frame with its input, hit test, script click and drawing.</summary>
    [Benchmark]
    public double FrameWithTenThousandCalls()
    {
        var n = _reads(Calls / 2) + _writes(Calls / 2);
        _down = !_down;
        _world.Input.SetMouseButton(0, _down);
        _world.Step();
        return n;
    }
}
