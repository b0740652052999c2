using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Tamber.Platform.Animation;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Scenes;

namespace Tamber.Benchmarks.Animation;

/// <summary>
/// One frame of a playing skeleton of 30 bones in a chain, each with a slot and a turned attachment from one page,
/// every bone rotated by the animation (so every pose, matrix and quad is new each frame): the player's own time,
/// headless and in a window (under Xvfb). The same frame with the skeleton's object inactive is the baseline.
/// </summary>
public class SkeletonFrameBenchmarks
{
    private const int Bones = 30;

    private World _world = null!;
    private DesktopBackend? _window;

    [Params(false, true)]
    public bool InWindow { get; set; }

    [Params(false, true)]
    public bool Shown { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _window = InWindow ? new DesktopBackend(new DesktopOptions { Title = "skeleton bench" }) : null;
        _world = _window != null ? new World(new WorldOptions { Backend = _window }) : new World();
        var page = new Texture(8, 8, Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray());
        var material = new Material();
        material.SetTexture(SkeletonAnimation.PageTexture, page);
        var atlas = new SkeletonAtlas();
        atlas.Materials.Add(material);
        var data = new SkeletonData("chain", Encoding.UTF8.GetBytes(Chain()));
        data.Atlases.Add(atlas);
        var obj = _world.Scene.Create("chain");
        obj.ActiveSelf = Shown;
        var skeleton = obj.AddComponent<SkeletonAnimation>();
        skeleton.Data = data;
        skeleton.Play("sway", loop: true);
    }

    [Benchmark]
    public void Frame() => _world.Step(1.0 / 60);

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _window?.Dispose();
    }

    private static string Chain()
    {
        var bones = new JsonArray(new JsonObject { ["name"] = "b0" });
        var slots = new JsonArray();
        var tracks = new JsonObject();
        for (var i = 0; i < Bones; i++)
        {
            if (i > 0) bones.Add(new JsonObject { ["name"] = $"b{i}", ["parent"] = $"b{i - 1}", ["x"] = 12 });
            slots.Add(new JsonObject { ["name"] = $"s{i}", ["bone"] = $"b{i}", ["attachment"] = "link" });
            tracks[$"b{i}"] = new JsonObject
            {
                ["rotate"] = new JsonArray(new JsonObject { ["time"] = 0, ["angle"] = -6 }, new JsonObject { ["time"] = 1, ["angle"] = 6 }, new JsonObject { ["time"] = 2, ["angle"] = -6 }),
            };
        }
        return new JsonObject
        {
            ["format"] = SkeletonRig.Format,
            ["version"] = SkeletonRig.Version,
            ["bones"] = bones,
            ["attachments"] = new JsonObject { ["link"] = new JsonObject { ["page"] = 0, ["region"] = new JsonArray(0, 0, 8, 8), ["width"] = 14, ["height"] = 6, ["pivot"] = new JsonArray(0, 0.5) } },
            ["slots"] = slots,
            ["animations"] = new JsonObject { ["sway"] = new JsonObject { ["bones"] = tracks } },
        }.ToJsonString();
    }
}
