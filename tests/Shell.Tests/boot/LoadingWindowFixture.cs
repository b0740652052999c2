/*
 * Prepares what the loading window needs in order to run in a test, then launches it. The
 * constructor starts the server first, because its address goes into LocalConfig.json, and then
 * makes the package folder and world, the Java tool class, and the UI bundles compiled from
 * Source. Tests may still change the device's answers or the files before calling Launch, which
 * starts the launcher and steps frames until the window has its view. Dispose takes the world down
 * before the server it talks to.
 */
using Tamber.Content.Payloads;
using Tamber.Formats.Layout;
using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;
using Tamber.Shell.Boot;
using Tamber.Shell.Runtime;
using Tamber.Shell.Tests.Bundles;
using Tamber.Shell.Tests.Resources;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Boot;

/// <summary>
/// A package whose built-in bundles hold a small "ui_loading" UI package with every child and
/// controller the loading window looks up, compiled and encrypted as a build would do it; a device
/// with room on its disk, and a loopback version configuration server that its LocalConfig names.
/// </summary>
internal sealed class LoadingWindowFixture : IDisposable
{
    /// <summary>
    /// Each item refers only to items above it: button is used by box, glow by fill, fill by
    /// progress, and the window uses progress and box. The box "n8" is displayed only while the
    /// "tips" controller is on its "show" page, which is how tests can tell whether a message is
    /// up.
    /// </summary>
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

    /// <summary>
    /// The address from LocalConfigFor with its places filled: 999 is what initSdkType answers and
    /// 1 what initChannelId answers below. Changing either answer means changing this path too.
    /// </summary>
    public const string ConfigPath = "/999/1/android/version.json";

    private readonly UiSourceFixture _ui = new();

    /// <summary>
    /// A serverWithHead handler wins over server; with neither, every request gets a document that
    /// holds only an appVer. Passing localConfig replaces the whole text of the built-in
    /// LocalConfig.json, so it must bring its own configuration address. With withDescription set
    /// to false the UI package lacks its description file.
    /// </summary>
    public LoadingWindowFixture(WorldOptions? options = null, bool withDescription = true, Func<string, LoopbackResponse>? server = null, string? localConfig = null,
        Func<string, string, LoopbackResponse>? serverWithHead = null)
    {
        Server = serverWithHead != null ? new LoopbackHttpServer(serverWithHead) : new LoopbackHttpServer(server ?? (_ => LoopbackResponse.Ok("""{"appVer":"1.0.0"}""")));
        // Must come before any use of World, which is taken from this fixture.
        Bundles = new BundleFixture(options);
        // Logging stays on through the script start, as on a device where it was switched on.
        World.Settings.SetString(Debugger.UseLogKey, "true");
        // Written after the server has started, since the default text contains its BaseUrl, and
        // before Launch, so that the launch finds it.
        File.WriteAllText(Path.Combine(Bundles.PackageFolder, "resources", "LocalConfig.json"), localConfig ?? LocalConfigFor(Server));
        // The methods answer with text, numbers included. getFreeDisk reads the property on each
        // call, so a test can change the free space while the window is up.
        Device = World.Java.DefineClass(Tamber.Shell.Script.PlatformClass.platformname)
            .DefineMethod("setGameLoadingFinish", _ => { LoadingFinishedCalls++; return ""; })
            .DefineMethod("initSdkType", _ => "999")
            .DefineMethod("initChannelId", _ => "1")
            .DefineMethod("getFreeDisk", _ => FreeDiskKilobytes)
            .DefineMethod("getFreeMemory", _ => "1073741824");
        // One 8 x 8 white image serves both picture items of Source.
        _ui.Picture("white.png", 8, 8, 255, 255, 255);
        var source = Path.Combine(_ui.Folder, "ui_loading.json");
        File.WriteAllText(source, Source);
        var output = Content.UiPackages.UiPackageCompiler.CompileFile(source, Path.Combine(_ui.Folder, "out"));
        var packer = new BundlePacker(Path.Combine(Bundles.PackageFolder, "assets", "ab"), BundleFixture.TextKey, Keys.Main.PrivateKey);
        // Each compiled file gets a bundle of its own, named after the file in lower case without
        // its extension, plus the bundle suffix. Files that differ only in case or extension would
        // get the same name.
        foreach (var file in output.AllFiles)
        {
            // The other files are still packed, so the package is there but cannot be described.
            if (!withDescription && file == output.DescriptionPath) continue;
            packer.Pack(new BundlePlan(Path.GetFileNameWithoutExtension(file).ToLowerInvariant() + PathLayout.BundleSuffix, [file]));
        }
    }

    public BundleFixture Bundles { get; }

    public LoopbackHttpServer Server { get; }

    /// <summary>The Java side's tool class; tests add or replace its methods.</summary>
    public Platform.Bridge.JavaObject Device { get; }

    /// <summary>
    /// 1048576 KB is 1 GB, well above the 51200 KB at which StartUpManagerTests sees the disk check
    /// pass.
    /// </summary>
    public string FreeDiskKilobytes { get; set; } = "1048576";

    /// <summary>
    /// Raised by the Java method setGameLoadingFinish, so a test can check that the shell reported
    /// the end of loading exactly once.
    /// </summary>
    public int LoadingFinishedCalls { get; private set; }

    /// <summary>A built-in LocalConfig.json whose one configuration address is the server's.</summary>
    public static string LocalConfigFor(LoopbackHttpServer server, string forceResVer = "1.0.0") =>
        $$"""{"appVer":"1.0.0","forceResVer":"{{forceResVer}}","backResVer":"1.0.0","configUrl":[{"url":"{{server.BaseUrl}}{0}/{1}/{2}/version.json","random":"1"}]}""";

    public World World => Bundles.World;

    /// <summary>Runs the launch and steps frames until the window exists.</summary>
    public initWnd Launch()
    {
        // The launch hands the engine log to the debug console; a recorder installed before keeps its lines too.
        var recorder = World.Log.Receiver;
        Launcher.Singleton.launchGame();
        // The recorder is joined on only if the launch really put another receiver in place;
        // without the comparison it would be chained to itself and get each line twice.
        if (recorder != null && World.Log.Receiver is { } console && console != recorder)
            World.Log.Receiver = (text, stack, kind) => { console(text, stack, kind); recorder(text, stack, kind); };
        // The view appears some frames after launchGame returns, so callers can use the window's
        // buttons and texts right away.
        Bundles.StepUntil(() => initWnd.Instance.View != null, "the loading window");
        return initWnd.Instance;
    }

    public void Dispose()
    {
        Bundles.Dispose();
        Server.Dispose();
        _ui.Dispose();
    }
}
