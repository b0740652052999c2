/*
 * Compiles UI package sources written in JSON and loads the result in the real toolkit, so
 * compiler and reader are checked against each other. Most tests start from the constant Source
 * and the pictures and sound the constructor writes next to it; the fault cases change one piece
 * of that text and expect a message naming the file and the place. Others compile the demo's
 * loading window in memory or go through the `uipack` command. Sizes, times and names in Source
 * are what the asserted numbers are worked out from, so change them together.
 */
using Tamber.Content.Images;
using Tamber.Content.UiPackages;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Tweens;
using Tamber.Platform.Ui.Widgets;
using static Tamber.Content.Tests.Tools.Tool;

namespace Tamber.Content.Tests.UiPackages;

public sealed class UiPackageCompilerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder, filled by the
    /// constructor and removed by Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tamber-uipack-").FullName;

    /// <summary>
    /// The fault cases find their text here by exact match, spacing included, so reformatting a
    /// line can break them.
    /// </summary>
    private const string Source = """
        {
          // comments are allowed
          "name": "ui_demo",
          "id": "demo01",
          "branches": ["en"],
          "atlasSize": 64,
          "items": [
            { "type": "picture", "name": "red", "image": "red.png", "variants": { "en": "blue" } },
            { "type": "picture", "name": "blue", "image": "blue.png" },
            { "type": "picture", "name": "big", "image": "big.png", "grid": [10, 10, 40, 40] },
            { "type": "clip", "name": "spin", "frames": ["red.png", "blue.png"], "interval": 50 },
            { "type": "font", "name": "digits", "glyphs": { "1": "blue.png" } },
            { "type": "sound", "name": "click", "file": "click.wav" },
            { "type": "component", "name": "btn", "kind": "button", "width": 100, "height": 40,
              "children": [ { "kind": "text", "name": "title", "width": 100, "height": 40 } ] },
            { "type": "component", "name": "slider", "kind": "slider", "width": 200, "height": 20,
              "children": [ { "kind": "graph", "name": "bar", "width": 200, "height": 20 }, { "kind": "graph", "name": "grip", "width": 10, "height": 20 } ] },
            { "type": "component", "name": "vbar", "kind": "scrollBar", "width": 8, "height": 100,
              "children": [ { "kind": "graph", "name": "grip", "width": 8, "height": 20 } ] },
            { "type": "component", "name": "wnd", "width": 720, "height": 1280,
              "controllers": [ { "name": "tips", "pages": ["hide", "show"] } ],
              "children": [
                { "kind": "picture", "name": "bg", "item": "red" },
                { "kind": "clip", "item": "spin", "x": 5 },
                { "kind": "component", "name": "ok", "item": "btn", "y": 100,
                  "button": { "title": "OK", "sound": "ui://ui_demo/click", "titleColor": "#ffffff" },
                  "display": { "controller": "tips", "pages": ["show"] } },
                { "kind": "text", "name": "ver", "font": "ui://ui_demo/digits", "text": "11", "color": "#ff000080" },
                { "kind": "loader", "name": "logo", "url": "ui://ui_demo/big", "fill": "fit" },
                { "kind": "list", "name": "list", "defaultItem": "ui://ui_demo/btn", "entries": [ { "title": "a" } ], "height": 60,
                  "scroll": { "direction": "vertical", "verticalBar": "vbar" } },
                { "kind": "component", "name": "volume", "item": "slider", "slider": { "min": 0, "max": 1, "value": 0.25 } },
                { "kind": "input", "name": "chat", "maxLength": 4, "text": "hello", "width": 200, "height": 30, "font": "ui://ui_demo/digits" },
                { "kind": "graph", "name": "turned", "width": 20, "height": 10, "rotation": -30, "scaleX": 2, "scaleY": -1, "pivotX": 0.5, "pivotY": 1, "skewX": 15 }
              ],
              "transitions": [ { "name": "pop", "items": [
                { "target": "ok", "property": "alpha", "duration": 200, "from": 0, "to": 1 },
                { "target": "ok", "property": "position", "time": 100, "duration": 300, "ease": "backOut", "to": [10, 20] },
                { "target": "turned", "property": "rotation", "duration": 400, "to": 90 } ] } ] }
          ]
        }
        """;

    public UiPackageCompilerTests()
    {
        // The sizes matter: with an atlas size of 64, the 60x60 picture leaves no room for the 8x8
        // one beside or below it (60 + 8 = 68), which forces a second atlas page.
        WritePicture("red.png", 8, 8, 255, 0, 0);
        WritePicture("blue.png", 8, 4, 0, 0, 255);
        WritePicture("big.png", 60, 60, 0, 255, 0);
        File.WriteAllBytes(Path.Combine(_folder, "click.wav"), Samples.Wav(0, 1000, -1000));
    }

    [Fact]
    public void CompiledPackageLoadsInTheToolkitWithAtlasPixelsInPlace()
    {
        var output = Compile(Source);

        Assert.Equal("ui_demo_fui.bytes", Path.GetFileName(output.DescriptionPath));
        Assert.Equal(["ui_demo_atlas0.png", "ui_demo_atlas1.png"], output.AtlasPaths.Select(Path.GetFileName));
        Assert.Equal(["click.wav"], output.CopiedFiles.Select(Path.GetFileName));

        using var world = new World();
        var errors = new List<string>();
        // Collects each message the world logs; the list is checked last, so it covers the loading
        // and all object creation in between.
        world.Log.Receiver = (text, _, _) => errors.Add(text);
        var toolkit = world.Singleton<UiToolkit>();
        // The "out/" prefix has to agree with the path given to AddPackage below, because the
        // toolkit asks for atlases by names built on that path.
        var atlases = output.AtlasPaths.ToDictionary(p => "out/" + Path.GetFileNameWithoutExtension(p), p => Texture.Decode(File.ReadAllBytes(p)));
        toolkit.ResourceHook = (string name, string ext, Type kind, out UiRelease release) =>
        {
            release = UiRelease.Owner;
            // The description is recognised by its extension alone; other requests are looked up
            // among the atlases, and an unknown name, such as the sound's, gives null.
            return ext == ".bytes" ? File.ReadAllBytes(output.DescriptionPath) : atlases.GetValueOrDefault(name);
        };
        var pack = toolkit.AddPackage("out/ui_demo")!;
        Assert.Equal("demo01", pack.Id);

        // Each picture is a single flat colour, so one pixel is enough to tell whether its sprite
        // rectangle points at the right place in the right atlas.
        foreach (var (item, rgb) in new[] { ("red", (255, 0, 0)), ("blue", (0, 0, 255)), ("big", (0, 255, 0)) })
        {
            var sprite = pack.GetSprite(pack.GetItemByName(item)!.Id)!;
            var texture = pack.GetAtlasTexture(sprite.Atlas)!;
            // Offset of the sprite's last pixel (last row, last column) at four bytes a pixel. An
            // 8x4 sprite at 0,0 in an atlas 64 wide gives (3 * 64 + 7) * 4 = 796. The far corner
            // also catches a wrong size, which the first pixel would not.
            var at = ((sprite.Y + sprite.Height - 1) * texture.Width + sprite.X + sprite.Width - 1) * 4;
            Assert.Equal(rgb, (texture.Pixels[at], texture.Pixels[at + 1], texture.Pixels[at + 2]));
        }

        var view = (UiComponent)toolkit.CreateObject("ui_demo", "wnd")!;
        var ok = (UiButton)view.GetChild("ok")!;
        Assert.Equal(9, view.ChildCount);
        var turned = view.GetChild("turned")!;
        // skewY is not written in the source and must come out as 0, while the other values arrive
        // as written, negative scale included.
        Assert.Equal((-30f, 2f, -1f, new System.Numerics.Vector2(0.5f, 1), 15f, 0f), (turned.Rotation, turned.ScaleX, turned.ScaleY, turned.Pivot, turned.SkewX, turned.SkewY));
        // Children written without a transform stay upright, as descriptions written before transforms read.
        Assert.Equal((0f, 1f, 1f, System.Numerics.Vector2.Zero), (ok.Rotation, ok.ScaleX, ok.ScaleY, ok.Pivot));
        Assert.Equal("OK", ok.Title);
        Assert.Equal("ui://ui_demo/click", ok.Sound);
        // The button is tied to page "show", and the controller starts on its first page, "hide".
        Assert.False(ok.IsShown);
        view.GetController("tips")!.SelectedPage = "show";
        Assert.True(ok.IsShown);
        // The child gives no width, so it takes the 8 pixels of its picture.
        Assert.Equal(8, view.GetChild("bg")!.Width);
        Assert.Equal(new Tamber.Platform.Core.RectF(10, 10, 40, 40), ((UiPicture)toolkit.CreateObject("ui://ui_demo/big")!).Grid);
        Assert.Equal(1, ((UiList)view.GetChild("list")!).ChildCount);
        var pop = view.GetTransition("pop")!;
        // The source counts in milliseconds and the toolkit in seconds. The items end at 200, 100
        // + 300 and 400 ms, so the whole lasts 0.4 s.
        Assert.Equal(0.4f, pop.Length, 4);
        // Without "from" the start value is null, and without "ease" the curve is QuadOut.
        Assert.Equal(new UiTransitionItem("turned", UiTweenProperty.Rotation, 0, 0.4f, UiEase.QuadOut, null, new UiTweenValue(90)), pop.Items[2]);
        Assert.Equal(new UiTransitionItem("ok", UiTweenProperty.Position, 0.1f, 0.3f, UiEase.BackOut, null, new UiTweenValue(10, 20)), pop.Items[1]);
        // A written 0 is a real start value and must not be confused with a missing one.
        Assert.Equal(new UiTweenValue(0), pop.Items[0].From);
        Assert.Equal(UiEase.QuadOut, pop.Items[0].Ease);
        var list = (UiList)view.GetChild("list")!;
        Assert.Equal((UiScrollDirection.Vertical, "vbar"), (list.ScrollPane!.Direction, list.ScrollPane.VerticalBar!.Name));
        // The source names just a vertical bar, so no horizontal one may appear.
        Assert.Null(list.ScrollPane.HorizontalBar);
        var volume = (UiSlider)view.GetChild("volume")!;
        Assert.Equal((0, 1, 0.25), (volume.Min, volume.Max, volume.Value));
        // The bar is 200 wide in the source and the value 0.25 lies a quarter of the way from 0 to
        // 1: 200 * 0.25 = 50.
        Assert.Equal(50, volume.GetChild(UiSlider.BarChild)!.Width);
        var chat = (UiTextInput)view.GetChild("chat")!;
        // The initial text is cut to the maximum length: "hello" with a limit of 4 becomes "hell".
        Assert.Equal((4, "hell", "ui://ui_demo/digits"), (chat.MaxLength, chat.Text, chat.Font));
        Assert.Null(((UiComponent)toolkit.CreateObject("ui://ui_demo/btn")!).ScrollPane);
        // The variant is looked up for the toolkit's current branch, so the branch has to be set
        // before BranchVariant is read.
        toolkit.Branch = "en";
        Assert.Equal("blue", pack.GetItemByName("red")!.BranchVariant.Name);
        Assert.Empty(errors);
    }

    [Fact]
    public void DemoLoadingWindowSourceCompilesToTheViewTheLoadingWindowLooksUp()
    {
        var source = Path.Combine(RepositoryRoot(), "samples", "demo", "source", "ui_loading.json");
        // Compiles without writing files; the source path serves to find the pictures beside it
        // and to name the file in errors.
        var model = UiPackageCompiler.Compile(UiPackageSource.Parse(File.ReadAllText(source), source), Path.GetDirectoryName(source)!, source);
        using var world = new World();
        var toolkit = world.Singleton<UiToolkit>();
        // The description goes in as bytes and no resource hook is set, so this test covers the
        // structure of the view, not its pixels.
        var pack = toolkit.AddPackage(Tamber.Content.UiPackages.Description.UiPackWriter.Write(model.Definition), "res/gui/ui_loading", null)!;

        var view = (UiComponent)toolkit.CreateObject("ui_loading", "wnd_KVT_loading_denglu")!;
        // The names are compared in order, so swapping the controllers in the sample fails here
        // too.
        Assert.Equal(["tips", "status_C"], view.Controllers.Select(c => c.Name));
        var progress = (UiComponent)view.GetChild("progress_loading")!;
        Assert.IsType<UiProgressBar>(progress.GetChild("bar"));
        // The names and types below are a contract with the code that looks them up: renaming a
        // child in the sample, or changing its kind, fails here.
        var bar2 = Assert.IsType<UiProgressBar>(progress.GetChild("bar2"));
        Assert.NotNull(bar2.GetController("status"));
        Assert.IsType<UiText>(progress.GetChild("title"));
        var box = Assert.IsType<UiButton>(view.GetChild("n8"));
        Assert.IsType<UiButton>(box.GetChild("btn_confirm"));
        Assert.IsType<UiButton>(box.GetChild("btn_cancel"));
        Assert.IsType<UiText>(box.GetChild("tips"));
        Assert.IsType<UiLoader>(box.GetChild("icon"));
        Assert.IsType<UiGraph>(((UiComponent)bar2.GetChild("n3")!).GetChild("n0"));
        Assert.Equal(UiItemType.Picture, pack.GetItemByName("icon_download")!.Type);
        Assert.Single(model.Pages);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until the solution file turns up; past the drive's
        // root Parent is null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tamber.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Tamber.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and a part of the expected message. The
    /// grid row fails because 10 + 60 = 70 passes the picture's 60 pixels. The containment rows
    /// close a loop through a list's default item, a loader's url or a scroll bar, and the loader's
    /// url uses the package id demo01 where others use its name, so both spellings have to be
    /// followed.
    /// </summary>
    [Theory]
    [InlineData("\"image\": \"red.png\"", "\"image\": \"gone.png\"", "gone.png")]
    [InlineData("\"item\": \"red\"", "\"item\": \"nothing\"", "'nothing' is not an item")]
    [InlineData("\"item\": \"red\"", "\"item\": \"btn\"", "is a component, not a Picture")]
    [InlineData("\"#ff000080\"", "\"red-ish\"", "colour 'red-ish'")]
    [InlineData("\"pages\": [\"show\"]", "\"pages\": [\"open\"]", "no page 'open'")]
    [InlineData("\"name\": \"blue\"", "\"name\": \"red\"", "'red' is used twice")]
    [InlineData("\"fill\": \"fit\"", "\"fill\": \"zoom\"", "fill 'zoom'")]
    [InlineData("\"atlasSize\": 64", "\"atlasSize\": 32", "larger than the atlas size 32")]
    [InlineData("[10, 10, 40, 40]", "[10, 10, 60, 40]", "inside the 60x60 picture")]
    [InlineData("\"defaultItem\": \"ui://ui_demo/btn\"", "\"defaultItem\": \"ui://ui_demo/wnd\"", "components contain each other: wnd → wnd")]
    [InlineData("{ \"kind\": \"text\", \"name\": \"title\", \"width\": 100, \"height\": 40 }", "{ \"kind\": \"loader\", \"url\": \"ui://demo01/wnd\" }", "components contain each other: btn → wnd → btn")]
    [InlineData("\"id\": \"demo01\"", "\"colour\": 1", "colour")]
    [InlineData("\"target\": \"ok\", \"property\": \"alpha\"", "\"target\": \"ghost\", \"property\": \"alpha\"", "transition 'pop': the component has no child 'ghost'")]
    [InlineData("\"property\": \"alpha\"", "\"property\": \"spin\"", "property 'spin' is not one of x, y, position")]
    [InlineData("\"ease\": \"backOut\"", "\"ease\": \"wobble\"", "ease 'wobble' is not one of linear, quadin")]
    [InlineData("\"to\": [10, 20]", "\"to\": 10", "\"to\" must be [x, y]")]
    [InlineData("\"from\": 0, ", "\"from\": [0, 1], ", "\"from\" must be a number")]
    [InlineData("\"duration\": 200", "\"duration\": -5", "milliseconds from 0")]
    [InlineData("\"verticalBar\": \"vbar\"", "\"verticalBar\": \"slider\"", "'slider' is not a scrollBar component")]
    [InlineData("\"direction\": \"vertical\"", "\"direction\": \"up\"", "scroll direction 'up'")]
    [InlineData("\"maxLength\": 4", "\"maxLength\": 4, \"scroll\": {}", "only component and list children scroll")]
    [InlineData("\"min\": 0, \"max\": 1", "\"min\": 2, \"max\": 1", "range 2 to 1 is not a range")]
    [InlineData("\"verticalBar\": \"vbar\"", "\"verticalBar\": \"ui://ui_demo/wnd\"", "components contain each other: wnd → wnd")]
    public void FaultsNameTheSourceAndThePlaceConcerned(string find, string replace, string expected)
    {
        // Replace returns the text unchanged when nothing matches. This check makes an outdated
        // row say so, instead of failing later because a valid source compiled.
        Assert.Contains(find, Source);
        var e = Assert.Throws<InvalidDataException>(() => Compile(Source.Replace(find, replace)));
        // The file name comes from WriteSource, which uses the same one for all sources.
        Assert.Contains("ui_demo.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void UiPackVerbCompilesAndPacksEachFileAsABundleNamedByItsResourceName()
    {
        var source = WriteSource(Source);
        var package = Path.Combine(_folder, "package");
        var key = Path.Combine(_folder, "keys", "private_rsa.txt");
        // The pair must exist first: the bundles are packed with the private key, and `inspect`
        // reads them with what `keys` left in the package.
        Assert.Equal(0, Run("keys", "--package", package, "--private-key", key).Code);

        var bundles = Path.Combine(package, "assets", "ab");
        var run = Run("uipack", source, "--out", Path.Combine(_folder, "verb-out"), "--bundles", bundles, "--private-key", key);
        Assert.True(run.Code == 0, run.Error);
        Assert.Contains("Compiled ui_demo_fui.bytes: 2 atlas pictures, 1 item files", run.Output);
        // One description, two atlases and one sound make four bundles, each named after its file
        // without the extension. Sorting is needed because GetFiles promises no order.
        Assert.Equal(["click.ab", "ui_demo_atlas0.ab", "ui_demo_atlas1.ab", "ui_demo_fui.ab"], Directory.GetFiles(bundles).Select(Path.GetFileName).Order());

        var inspect = Run("inspect", Path.Combine(bundles, "ui_demo_fui.ab"), "--package", package);
        Assert.Equal(0, inspect.Code);
        Assert.Contains("ui_demo_fui", inspect.Output);
    }

    [Fact]
    public void UiPackVerbReportsAFaultySourceWithExitCodeOne()
    {
        // The picture lacks its image, which is a fault in the content and gives exit code 1; the
        // last line leaves out the source argument altogether.
        var broken = WriteSource("{ \"name\": \"x\", \"items\": [ { \"type\": \"picture\", \"name\": \"p\" } ] }");
        var run = Run("uipack", broken);
        Assert.Equal(1, run.Code);
        Assert.Contains("tamber uipack: ", run.Error);
        Assert.Contains("needs an \"image\"", run.Error);
        Assert.NotEqual(0, Run("uipack").Code);
    }

    /// <summary>
    /// The output goes to a subfolder, apart from the source and its pictures. Compiler exceptions
    /// pass straight through to the caller, which the fault cases rely on.
    /// </summary>
    private UiPackageOutput Compile(string json) => UiPackageCompiler.CompileFile(WriteSource(json), Path.Combine(_folder, "out"));

    /// <summary>
    /// Overwrites the same file on each call, so a test can hold one source at a time. It lies
    /// beside the pictures because the compiler resolves their names from there.
    /// </summary>
    private string WriteSource(string json)
    {
        var path = Path.Combine(_folder, "ui_demo.json");
        File.WriteAllText(path, json);
        return path;
    }

    private void WritePicture(string name, int w, int h, byte r, byte g, byte b)
    {
        var rgba = new byte[w * h * 4];
        // Steps through the buffer one RGBA pixel at a time, with alpha 255 so that the colours
        // come through opaque and can be compared exactly.
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        File.WriteAllBytes(Path.Combine(_folder, name), PngWriter.Encode(w, h, rgba));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
