using System.Numerics;
using Tamber.Content.Models;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Platform.Logging;

namespace Tamber.Platform.Tests.Desktop;

/// <summary>A glTF model shown by the UI's 3D loader in a real window: lit, turned, inside its box, and a broken model reported once.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DesktopModelTests
{
    private static readonly Vector4 s_gold = new(0.95f, 0.75f, 0.2f, 1), s_teal = new(0.1f, 0.6f, 0.6f, 1);

    [Fact]
    public void TheLoaderDrawsTheLitModelInsideItsBoxAndReportsABrokenOneOnce()
    {
        using var backend = new DesktopBackend(new DesktopOptions { FontPath = DemoFont.Path, Title = "model test" });
        using var world = new World(new WorldOptions { Backend = backend, Clock = new RealClock() });
        var log = new List<string>();
        world.Log.Receiver = (text, _, _) => log.Add(text);
        var toolkit = UiToolkit.Current;
        toolkit.Screen.SetDesignResolution(405, 720, DesignMatch.Width);
        var gem = new ModelData("gem", GlbWriter.Write(GemMesh.Make(s_gold, s_teal)));
        var loader = new UiModelLoader(toolkit) { Model = gem, Name = "gem" };
        loader.SetPosition(100, 100);
        loader.SetSize(200, 200);
        toolkit.Screen.Root.AddChild(loader);

        world.Run(() => world.Time.FrameCount >= 3);
        var centre = backend.ReadPixel(200, 200);
        Assert.True(centre.R + centre.G + centre.B > 0.3f, $"the gem's centre is lit, not {centre}");
        Assert.Equal(Color.Black, backend.ReadPixel(105, 105));
        Assert.Equal(Color.Black, backend.ReadPixel(350, 200));

        // Turned a quarter about y, the facet in front changes colour.
        loader.Yaw = 22.5f;
        world.Run(() => world.Time.FrameCount >= 5);
        Assert.NotEqual(centre, backend.ReadPixel(200, 200));
        Assert.Equal(1, backend.Renderer is Platform.Desktop.Rendering.DesktopRenderer r ? r.Models.LiveCount : -1);

        // Bytes that look like a model but hold no mesh: said once, the box left empty, the frame drawn.
        var empty = new ModelData("empty", GlbWriter.Write(new MeshSource([], [], [], [])));
        loader.Model = empty;
        world.Run(() => world.Time.FrameCount >= 8);
        Assert.Single(log, l => l.StartsWith("UI 3D loader 'gem': ModelData 'empty' cannot be shown:", StringComparison.Ordinal));
        Assert.Equal(Color.Black, backend.ReadPixel(200, 200));

        gem.Destroy();
        world.Run(() => world.Time.FrameCount >= 10);
        Assert.Equal(0, ((Platform.Desktop.Rendering.DesktopRenderer)backend.Renderer).Models.LiveCount);
    }
}
