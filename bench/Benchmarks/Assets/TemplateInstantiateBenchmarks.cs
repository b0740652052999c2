/*
 * Times two ways of producing the same tree, a root with 100 rows, inside one World that lives for
 * the whole benchmark. Setup builds the template once, so FromTemplate pays for instantiating and
 * destroying but not for describing the tree, while ByHand repeats the node loop on the live
 * scene. The two loops must keep the same names, sizes, sprite and colour, or the ratio compares
 * different trees.
 */
using BenchmarkDotNet.Attributes;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Core;
using Tamber.Platform.Layout;
using Tamber.Platform.Scenes;

namespace Tamber.Benchmarks.Assets;

/// <summary>
/// Making a 100-node UI template live (a box and an image each), components copied through their stored
/// form, against building the same tree by hand; both destroy what they built.
/// </summary>
[MemoryDiagnoser]
public class TemplateInstantiateBenchmarks
{
    private const int Nodes = 100;

    private World _world = null!;
    private SceneTemplate _template = null!;
    private SpriteFrame _sprite = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        // The array holds 4 x 4 pixels of 4 bytes, hence 64.
        _sprite = SpriteFrame.Whole(new Texture(4, 4, new byte[64]), "icon");
        var root = new TemplateNode("list");
        for (var i = 0; i < Nodes; i++)
        {
            var row = root.AddChild("row" + i);
            row.AddComponent(new RectBox { Width = 100, Height = 20 });
            row.AddComponent(new UiImageView { Sprite = _sprite, Color = Color.Red });
        }
        _template = new SceneTemplate(root);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public void ByHand()
    {
        var root = _world.Scene.Create("list");
        for (var i = 0; i < Nodes; i++)
        {
            var row = _world.Scene.Create("row" + i, root);
            row.AddComponent(new RectBox { Width = 100, Height = 20 });
            row.AddComponent(new UiImageView { Sprite = _sprite, Color = Color.Red });
        }
        // Destroying inside the measured call keeps trees from piling up in the scene between
        // invocations.
        _world.Scene.DestroyImmediate(root);
    }

    [Benchmark]
    public void FromTemplate() => _world.Scene.DestroyImmediate(_template.Instantiate(_world));
}
