using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Tweens;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Benchmarks.Ui;

/// <summary>
/// 1,000 tweens running for ever (repeat -1, yoyo), each on its own display object's property with an
/// ease of every family in turn: one frame's update of the tween engine, and one whole headless frame.
/// </summary>
[MemoryDiagnoser]
public class UiTweenBenchmarks
{
    private const int Tweens = 1000;

    private World _world = null!;
    private UiTweenEngine _tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var toolkit = _world.Singleton<UiToolkit>();
        _tweens = toolkit.Tweens;
        var eases = Enum.GetValues<UiEase>();
        var properties = new[] { UiTweenProperty.X, UiTweenProperty.Alpha, UiTweenProperty.Position, UiTweenProperty.Scale };
        for (var i = 0; i < Tweens; i++)
        {
            var property = properties[i % properties.Length];
            var end = UiTweenProperties.KindOf(property) == UiTweenValueKind.Vector2 ? new UiTweenValue(100, 50) : new UiTweenValue(0.5f);
            _tweens.To(new UiGraph(toolkit), property, end, 0.5f + i % 7 * 0.1f).SetEase(eases[i % eases.Length]).SetRepeat(-1, yoyo: true);
        }
        _world.Step();
        if (_tweens.RunningCount != Tweens) throw new InvalidOperationException($"{_tweens.RunningCount} tweens run, not {Tweens}.");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void EngineUpdate() => _tweens.Update(1f / 60);

    [Benchmark]
    public void WholeFrame() => _world.Step();
}
