using BenchmarkDotNet.Attributes;
using Tamber.Platform.Core;
using Tamber.Platform.Ui.Widgets;
using Tamber.Player;
using Tamber.Shell.Script;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.Benchmarks.Demo;

/// <summary>
/// The demo game's round on screen, in the headless player as it runs the packed scripts: one whole frame
/// (input, the scripts' frame callback moving the round on, the UI drawn into the headless renderer), and the
/// same frame after 10,000 script calls to the score text's properties through the bindings.
/// </summary>
[MemoryDiagnoser]
public class DemoGameFrameBenchmarks
{
    private const int Calls = 10_000;

    private string _data = null!;
    private World _world = null!;
    private Func<int, double> _calls = null!;
    private UiText _message = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("tamber-bench-game-").FullName;
        _world = PlayerStartup.Start(new PlayerOptions { Headless = true, DataFolder = _data, ConfirmDownloads = true }, TextWriter.Null, TextWriter.Null)
            ?? throw new InvalidOperationException("The player did not start.");
        RunUntil(() => DemoUi.Find(_world, "start") != null, "the title screen");
        StartRound();
        var env = JavaScriptLauncher.Singleton.env ?? throw new InvalidOperationException("The player's scripts did not start.");
        // Half reads and half writes of the score text's y, which the round leaves alone.
        _calls = env.Eval<Func<int, double>>("""
            (count => {
                const root = Tamber.Ui.UiScreen.instance.root;
                const game = root.getChildAt(root.numChildren - 1);
                const score = game.getChild('score');
                let n = 0;
                for (let i = 0; i < count; i += 2) { n += score.y; score.y = 20 + (i & 1); }
                return n;
            })
            """, "bench")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark]
    public void GameFrame() => Frame();

    [Benchmark]
    public double GameFrameWithTenThousandCalls()
    {
        var n = _calls(Calls);
        Frame();
        return n;
    }

    /// <summary>A round lasts 30 seconds of the player's real clock; once it is over the next frame starts another, so nearly every frame measured is a round's.</summary>
    private void Frame()
    {
        if (_message.Text.Length > 0)
        {
            DemoUi.Click(_world, DemoUi.Get(_world, "back"));
            StartRound();
        }
        _world.RunFrame();
    }

    private void StartRound()
    {
        DemoUi.Click(_world, DemoUi.Get(_world, "start"));
        RunUntil(() => DemoUi.Find(_world, "target") != null, "the round");
        _message = (UiText)DemoUi.Get(_world, "message");
    }

    private void RunUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The demo game never showed " + what + ".");
            _world.RunFrame();
        }
    }
}
