/*
 * Times a cold script start against a package prepared once. Setup writes a tree of small modules
 * to a temporary folder and packs it into the package's assets. Each benchmark call then builds
 * its own world over that package, runs frames until the launcher reports its entry step done, and
 * reads back a number that init published.
 */
using BenchmarkDotNet.Attributes;
using Tamber.Content.PackedSets;
using Tamber.Content.Payloads;
using Tamber.Platform.Core;
using Tamber.Shell.Bundles;
using Tamber.Shell.Script;

namespace Tamber.Benchmarks.Scripting;

/// <summary>
/// <c>StartJavaScript</c> to <c>init</c> running, with a packed bundle of 500 modules in the package:
/// the environment, the bindings' registration, one read, decode and bulk load of the bundle, and the
/// entry module requiring the other 499.
/// </summary>
public class StartScriptsBenchmarks
{
    private const int Modules = 500;

    private KeyedPackage _package = null!;
    private string _sources = null!;

    [GlobalSetup]
    public void Setup()
    {
        _package = new KeyedPackage();
        _sources = Directory.CreateTempSubdirectory("tamber-bench-scripts-").FullName;
        // Adds every module's value to total, so the result depends on each require having run: 1
        // + 2 + ... + 499 = 124,750. The D3 names (m001 to m499) must match the files written
        // below.
        var requires = string.Concat(Enumerable.Range(1, Modules - 1).Select(i => $"total += require('./lib/m{i:D3}.js').value;\n"));
        File.WriteAllText(Path.Combine(_sources, "bootstrap.js"), "let total = 0;\n" + requires + "exports.init = () => { globalThis.started = total; };\n");
        Directory.CreateDirectory(Path.Combine(_sources, "lib"));
        for (var i = 1; i < Modules; i++)
            File.WriteAllText(Path.Combine(_sources, "lib", $"m{i:D3}.js"), $"// module {i}\nexports.value = {i};\nexports.name = 'module {i}';\n" + new string('/', 400) + "\n");
        var packer = new BundlePacker(Path.Combine(_package.Folder, "assets", "ab"), "0123456789abcdef", _package.Keys.PrivateKey);
        new PackedSetPacker(PackedSet.Scripts, packer).PackFolder(_sources);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _package.Dispose();
        Directory.Delete(_sources, recursive: true);
    }

    [Benchmark]
    public int StartJavaScriptToInit()
    {
        using var world = new World(new WorldOptions { PackagePath = _package.Folder, Clock = new RealClock() });
        Encoder.InitDecoder();
        var launcher = JavaScriptLauncher.Singleton;
        launcher.StartJavaScript();
        while (!launcher.EntryStepDone) world.RunFrame();
        // Only init sets this global, so without it the value is undefined and the type test below
        // throws instead of reporting a timing.
        var started = launcher.env!.Eval("globalThis.started", "bench");
        launcher.env.Dispose();
        return started is int n ? n : throw new InvalidOperationException("init did not run");
    }
}
