using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Shell.Bundles;

namespace Tamber.Benchmarks.Bundles;

/// <summary>Normalising a name that was seen before: the goal is one map lookup and no allocation.</summary>
[MemoryDiagnoser]
public class AssetNameBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        AssetNameTool.GetAssetName("res/gui/UI Loading.FUI.bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public string MemoisedName() => AssetNameTool.GetAssetName("res/gui/UI Loading.FUI.bytes");
}
