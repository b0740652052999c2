/*
 * Checks a built demo package by using it as the platform and the shell do: opening its bundles
 * and update content, creating and drawing its loading window, and launching the shell on it. A
 * class fixture builds the package once, and the tests only read it. Each test creates its own
 * World on the package path; those that open bundles directly then call Encoder.InitDecoder before
 * the first PayloadReader call. The window tests load the UI package through a hook that fetches
 * textures from the package's own bundles, so a missing atlas shows up as a missing picture.
 */
using System.Security.Cryptography;
using Tamber.Content.Demo;
using Tamber.Content.Payloads;
using Tamber.Formats.Json;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Logging;
using Tamber.Platform.Rendering;
using Tamber.Platform.Storage;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Boot;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.Resources;
using Tamber.TestSupport;

namespace Tamber.Content.Tests.Demo;

/// <summary>One build of the committed demo sources, shared by the tests that only read it.</summary>
public sealed class BuiltDemoPackage : IDisposable
{
    private readonly TempFolder _folder = new();

    public BuiltDemoPackage()
    {
        Package = _folder.Combine("build", "package");
        // Reading Folder.Value compiles the TypeScript on first use, so the scripts exist before
        // the packer needs them. The progress lines are kept for a test to check later.
        DemoPackageBuilder.Build(DemoSources.Folder.Value, Package, Progress.Add);
    }

    public string Package { get; }

    public List<string> Progress { get; } = [];

    public void Dispose() => _folder.Dispose();
}

/// <summary>
/// xUnit creates the fixture once, hands it to each test's new instance and disposes it after the
/// last one. A test that changed the package would therefore affect the others.
/// </summary>
public sealed class DemoPackageTests(BuiltDemoPackage built) : IClassFixture<BuiltDemoPackage>
{
    private string Bundles => Path.Combine(built.Package, "assets", "ab");

    [Fact]
    public void ThePackageHoldsItsResourcesAndBundlesThatItsPublicKeyDecrypts()
    {
        using var world = new World(new WorldOptions { PackagePath = built.Package });
        // InitDecoder is given no key, so keep this order: the World on the package first, then
        // the decoder, then the bundles.
        Encoder.InitDecoder();

        var listed = JsonText.ParseObject(world.Resources.LoadText("buildInResList"), out _)!;
        Assert.Equal(["bundlejs.jb", "dft_r8.ab", "ui_game_atlas0.ab", "ui_game_fui.ab", "ui_loading_atlas0.ab", "ui_loading_fui.ab"], Directory.GetFiles(Bundles).Select(Path.GetFileName).Order());
        Assert.Equal(listed.Select(m => m.Key).Order(), Directory.GetFiles(Bundles).Select(Path.GetFileName).Order());
        foreach (var (name, entry) in listed)
        {
            var path = Path.Combine(Bundles, name);
            // The listed MD5 covers the bundle file as stored on disk, not the assets unpacked
            // from it, and is written in upper-case hex as ToHexString gives it.
            Assert.Equal(Convert.ToHexString(MD5.HashData(File.ReadAllBytes(path))), JsonText.AsString(entry!["md5"]));
            using var archive = PayloadReader.OpenBundle(path);
            Assert.All(archive.LoadAll(), Assert.NotNull);
        }
        // The font must come out of its bundle byte for byte equal to the file that the manifest's
        // first font entry names.
        using (var fonts = PayloadReader.OpenBundle(Path.Combine(Bundles, "dft_r8.ab")))
            Assert.Equal(File.ReadAllBytes(Path.Combine(DemoSources.Folder.Value, DemoManifest.Read(DemoSources.Folder.Value).Fonts[0].File!)), fonts.Load<FontData>(PathUtil.fontName)!.TrueType);

        var config = JsonText.ParseObject(world.Resources.LoadText("LocalConfig"), out _)!;
        Assert.Equal("1.0.0", JsonText.AsString(config["appVer"]));
        foreach (var set in new[] { "configUrl", "fakeConfigUrl", "fake2ConfigUrl", "fake3ConfigUrl" })
            Assert.StartsWith("http://127.0.0.1:", JsonText.AsString(config[set]![0]!["url"]));
        Assert.NotNull(world.Resources.LoadBytes("splash"));

        var privateKey = DemoPackageBuilder.PrivateKeyPath(built.Package);
        Assert.Equal(Path.Combine(Path.GetDirectoryName(built.Package)!, "keys", "private_rsa.txt"), privateKey);
        // File modes exist only on Unix, where GetUnixFileMode must show read and write for the
        // owner and nothing for anyone else.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privateKey));
        var secret = File.ReadAllText(privateKey).Trim();
        // Searches each file of the package for the private key's text. The key file ends in a
        // newline, so the text is trimmed first; otherwise a copy without that newline would go
        // unnoticed.
        Assert.DoesNotContain(Directory.EnumerateFiles(built.Package, "*", SearchOption.AllDirectories), f => File.ReadAllText(f).Contains(secret, StringComparison.Ordinal));
        Assert.Contains("assets/ab/ui_loading_fui.ab", string.Join('\n', built.Progress));
    }

    [Fact]
    public void TheUpdateContentDeliversTheScriptsAndTheGamesBundles_AndHoldsTheSecondLevelForTheInGameDownload()
    {
        using var world = new World(new WorldOptions { PackagePath = built.Package });
        Encoder.InitDecoder();
        var forced = DemoUpdateContent.ForcedFolder(built.Package);

        // The clip is made by FFmpeg where it is installed; the model and the skeleton always.
        string[] clip = FfmpegClips.Missing == null ? ["intro.ab"] : [];
        // The directory listing is sorted before the comparison, so the optional clip has to be
        // spread in at its alphabetical place, between crystal.ab and music.ab.
        Assert.Equal(["bundleconfig.cb", "bundlejs.jb", "click.ab", "crystal.ab", .. clip, "music.ab", "puppet.ab", "splash.ab", "target.ab"], Directory.GetFiles(forced).Select(Path.GetFileName).Order());
        // The second-level bundles sit in a folder of their own, and the exact list above shows
        // that the forced update does not carry them.
        Assert.Equal(["sky.ab", "star.ab"], Directory.GetFiles(DemoUpdateContent.LoadingFolder(built.Package)).Select(Path.GetFileName).Order());
        using var delivered = PayloadReader.OpenBundle(Path.Combine(forced, PathUtil.packedJsName));
        using var builtIn = PayloadReader.OpenBundle(Path.Combine(Bundles, PathUtil.packedJsName));
        Assert.Contains("app", delivered.AssetNames);
        // Compares module names only, so the update may carry newer code but no module may be
        // missing or extra against the built-in bundle.
        Assert.Equal(builtIn.AssetNames, delivered.AssetNames);
        using var click = PayloadReader.OpenBundle(Path.Combine(forced, "click.ab"));
        Assert.IsType<Platform.Audio.SoundClip>(Assert.Single(click.LoadAll()));
    }

    [Fact]
    public void TheLoadingWindowHasEveryChildAndControllerTheShellLooksUp()
    {
        using var world = new World(new WorldOptions { PackagePath = built.Package });
        var errors = new List<string>();
        // Collects each message whose kind is not plain Log, warnings included. It is set before
        // the UI package loads so that loading faults are caught too.
        world.Log.Receiver = (text, _, kind) => { if (kind != Platform.Logging.LogKind.Log) errors.Add(text); };
        Encoder.InitDecoder();
        var toolkit = UiToolkit.Current;
        Assert.NotNull(toolkit.AddPackage(LoadOnly<TextData>("ui_loading_fui").Bytes, "res/gui/ui_loading", AtlasHook));

        var view = Assert.IsType<UiComponent>(toolkit.CreateObject("ui_loading", "wnd_KVT_loading_denglu"));
        Assert.Equal((720f, 1280f), (view.Width, view.Height));
        var tips = view.GetController("tips")!;
        Assert.True(tips.HasPage("hide") && tips.HasPage("show"));
        Assert.True(view.GetController("status_C")!.HasPage("yes"));

        var box = Assert.IsType<UiButton>(view.GetChild("n8"));
        Assert.IsType<UiButton>(box.GetChild("btn_confirm"));
        Assert.IsType<UiButton>(box.GetChild("btn_cancel"));
        Assert.IsType<UiText>(box.GetChild("tips"));
        var icon = Assert.IsType<UiLoader>(box.GetChild("icon"));
        // The icon must have a picture from the start and again after its URL is switched, so both
        // images have to resolve inside the package.
        Assert.True(icon.HasContent);
        icon.Url = "ui://ui_loading/icon_download";
        Assert.True(icon.HasContent);

        var progress = Assert.IsType<UiComponent>(view.GetChild("progress_loading"));
        var bar = Assert.IsType<UiProgressBar>(progress.GetChild("bar"));
        var bar2 = Assert.IsType<UiProgressBar>(progress.GetChild("bar2"));
        Assert.IsType<UiText>(progress.GetChild("title"));
        Assert.True(bar2.GetController("status")!.HasPage("hide"));
        Assert.IsType<UiGraph>(Assert.IsType<UiComponent>(bar2.GetChild("n3")).GetChild("n0"));

        // What the shell does with them: a value on both bars, then the message box over the window.
        var fill = bar.GetChild("bar")!;
        Assert.Equal(0, fill.Width);
        bar.Max = bar2.Max = 100;
        bar.Value = bar2.Value = 45;
        // The full bar is 560 wide, so 45 of 100 gives 560 × 0.45 = 252, compared to three
        // decimals. Max is set before Value so that 45 counts against 100.
        Assert.Equal(560 * 0.45f, fill.Width, 3);
        // The message box is hidden until the "tips" controller turns to its "show" page; no code
        // sets its visibility directly.
        Assert.False(box.IsShown);
        tips.SelectedPage = "show";
        Assert.True(box.IsShown);
        Assert.Empty(errors);
    }

    [Fact]
    public void EveryResourceTheWindowNeedsIsABuiltInBundleAndTheWindowDrawsFromIt()
    {
        using var world = new World(new WorldOptions { PackagePath = built.Package });
        Encoder.InitDecoder();
        var toolkit = UiToolkit.Current;
        toolkit.AddPackage(LoadOnly<TextData>("ui_loading_fui").Bytes, "res/gui/ui_loading", AtlasHook);

        // Lists the files the window depends on. Each is mapped to its bundle by asset name, so
        // ui_loading_atlas0.png needs ui_loading_atlas0.ab in the package.
        var needed = UiPackageUtil.GetItemRes("ui_loading", "wnd_KVT_loading_denglu");
        Assert.Equal(["ui_loading_atlas0.png"], needed);
        Assert.All(needed, file => Assert.True(File.Exists(Path.Combine(Bundles, AssetNameTool.GetAssetName(file) + ".ab")), file));

        toolkit.Screen.AddChild(toolkit.CreateObject("ui_loading", "wnd_KVT_loading_denglu")!);
        // The renderer has quads and texts to inspect only once a frame has run with the window on
        // the screen.
        world.Step(0.02f);
        var renderer = (HeadlessRenderer)world.Backend.Renderer;
        // The first textured quad is the one drawn furthest back. It must start at the top left
        // corner and span the full screen width.
        var splash = renderer.Quads.First(q => q.Texture != null);
        Assert.Equal((0f, 0f, (float)world.Backend.ScreenWidth), (splash.Destination.X, splash.Destination.Y, splash.Destination.Width));
        Assert.Contains("示例游戏", renderer.Texts);
    }

    [Fact]
    public void TheShellsLaunchShowsTheLoadingWindowFromThePackageWithoutAnError()
    {
        using var world = new World(new WorldOptions { PackagePath = built.Package });
        var errors = new List<string>();
        world.Log.Receiver = (text, _, kind) => { if (kind != Platform.Logging.LogKind.Log) errors.Add(text); };

        Launcher.Singleton.launchGame();
        UiText? percentage = null;
        // The window does not exist in the first frames, so each lookup tolerates null and the
        // condition simply stays false. The last text element found is kept for the checks after
        // the wait.
        TestSupport.Wait.Frames(world, () =>
        {
            var view = UiToolkit.Current.Screen.Root.Children.OfType<UiComponent>().FirstOrDefault(c => c.Name == "wnd_KVT_loading_denglu");
            percentage = (view?.GetChild("progress_loading") as UiComponent)?.GetChild("title") as UiText;
            return percentage?.Text == "20%";
        }, "the loading window at the end of the system start");

        Assert.True(percentage!.IsShown);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Fails unless the bundle holds exactly one asset of type T. The archive is closed on return,
    /// so the asset has to stay usable without it.
    /// </summary>
    private T LoadOnly<T>(string bundle) where T : Asset
    {
        using var archive = PayloadReader.OpenBundle(Path.Combine(Bundles, bundle + ".ab"));
        return Assert.IsType<T>(Assert.Single(archive.LoadAll()));
    }

    /// <summary>
    /// Answers the toolkit's request for a picture by joining name and extension, turning that into
    /// an asset name and opening the bundle of that name. It returns null when the package has no
    /// such bundle.
    /// </summary>
    private object? AtlasHook(string name, string extension, Type kind, out UiRelease release)
    {
        release = UiRelease.Toolkit;
        return File.Exists(Path.Combine(Bundles, AssetNameTool.GetAssetName(name + extension) + ".ab")) ? LoadOnly<Texture>(AssetNameTool.GetAssetName(name + extension)) : null;
    }
}
