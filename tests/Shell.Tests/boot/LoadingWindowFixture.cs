using Tamber.Content.Payloads;
using Tamber.Platform.Core;
using Tamber.Shell.Tests.bundles;
using Tamber.Shell.Tests.resources;

namespace Tamber.Shell.Tests.boot;

/// <summary>
/// A package whose built-in bundles hold a small "ui_loading" UI package with every child and
/// controller the loading window looks up, compiled and encrypted as a build would do it.
/// </summary>
internal sealed class LoadingWindowFixture : IDisposable
{
    public const string Source = """
        {
          "name": "ui_loading",
          "atlasSize": 256,
          "items": [
            { "type": "picture", "name": "white", "image": "white.png" },
            { "type": "picture", "name": "pic_ok", "image": "white.png" },
            { "type": "component", "name": "button", "kind": "button", "width": 120, "height": 40,
              "children": [ { "kind": "picture", "item": "white", "width": 120, "height": 40 }, { "kind": "text", "name": "title", "width": 120, "height": 40 } ] },
            { "type": "component", "name": "box", "kind": "button", "width": 500, "height": 300,
              "children": [
                { "kind": "picture", "item": "white", "width": 500, "height": 300 },
                { "kind": "text", "name": "tips", "width": 460, "height": 150, "x": 20, "y": 20 },
                { "kind": "loader", "name": "icon", "width": 40, "height": 40 },
                { "kind": "component", "name": "btn_confirm", "item": "button", "x": 40, "y": 220, "button": { "title": "OK" } },
                { "kind": "component", "name": "btn_cancel", "item": "button", "x": 340, "y": 220, "button": { "title": "Cancel" } }
              ] },
            { "type": "component", "name": "glow", "width": 10, "height": 10, "children": [ { "kind": "graph", "name": "n0" } ] },
            { "type": "component", "name": "fill", "kind": "progressBar", "width": 600, "height": 20,
              "controllers": [ { "name": "status", "pages": ["show", "hide"] } ],
              "children": [ { "kind": "picture", "name": "bar", "item": "white", "width": 600, "height": 20 }, { "kind": "component", "name": "n3", "item": "glow" } ] },
            { "type": "component", "name": "progress", "width": 600, "height": 60,
              "children": [
                { "kind": "component", "name": "bar", "item": "fill", "progressBar": { "max": 100, "value": 0 } },
                { "kind": "component", "name": "bar2", "item": "fill", "progressBar": { "max": 100, "value": 0 } },
                { "kind": "text", "name": "title", "y": 30, "width": 600, "height": 30 }
              ] },
            { "type": "component", "name": "wnd_KVT_loading_denglu", "width": 720, "height": 1280,
              "controllers": [ { "name": "tips", "pages": ["hide", "show"] }, { "name": "status_C", "pages": ["no", "yes"] } ],
              "children": [
                { "kind": "component", "name": "progress_loading", "item": "progress", "x": 60, "y": 1100 },
                { "kind": "component", "name": "n8", "item": "box", "x": 110, "y": 500, "display": { "controller": "tips", "pages": ["show"] } }
              ] }
          ]
        }
        """;

    private readonly UiSourceFixture _ui = new();

    public LoadingWindowFixture(WorldOptions? options = null, bool withDescription = true)
    {
        Bundles = new BundleFixture(options);
        _ui.Picture("white.png", 8, 8, 255, 255, 255);
        var source = Path.Combine(_ui.Folder, "ui_loading.json");
        File.WriteAllText(source, Source);
        var output = Content.UiPackages.UiPackageCompiler.CompileFile(source, Path.Combine(_ui.Folder, "out"));
        var packer = new BundlePacker(Path.Combine(Bundles.PackageFolder, "assets", "ab"), BundleFixture.TextKey, Keys.Main.PrivateKey);
        foreach (var file in output.AllFiles)
        {
            if (!withDescription && file == output.DescriptionPath) continue;
            packer.Pack(new BundlePlan(Path.GetFileNameWithoutExtension(file).ToLowerInvariant() + BundlePlan.BundleSuffix, [file]));
        }
    }

    public BundleFixture Bundles { get; }

    public World World => Bundles.World;

    /// <summary>Runs the launch and steps frames until the window exists.</summary>
    public initWnd Launch()
    {
        Launcher.Singleton.launchGame();
        Bundles.StepUntil(() => initWnd.Instance.View != null, "the loading window");
        return initWnd.Instance;
    }

    public void Dispose()
    {
        Bundles.Dispose();
        _ui.Dispose();
    }
}
