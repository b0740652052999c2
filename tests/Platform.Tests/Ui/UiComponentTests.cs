/*
 * Exercises the live object tree of a UI package: finding children, controllers that switch pages,
 * loaders, progress bars, buttons, fonts, clips, disposal and scale. A test builds its own
 * UiTestWorld, takes the fixture's view from it and walks down by child name; the scale test
 * builds its objects by hand instead. Property checks read the result straight after a setter,
 * while drawing and clip time need the object on the Screen and a World.Step. The tests share no
 * state, so their order does not matter.
 */
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Tests.Ui;

public class UiComponentTests
{
    [Fact]
    public void ChildrenAreFoundByNameAndIndexDownTheTree()
    {
        using var t = new UiTestWorld();
        var view = t.View();

        var progress = Assert.IsType<UiComponent>(view.GetChild("progress_loading"));
        // The index of a child must lead back to the very same instance.
        Assert.Same(progress, view.GetChildAt(view.GetChildIndex(progress)));
        Assert.IsType<UiProgressBar>(progress.GetChild("bar"));
        var bar2 = Assert.IsType<UiProgressBar>(progress.GetChild("bar2"));
        Assert.IsType<UiGraph>(((UiComponent)bar2.GetChild("n3")!).GetChild("n0"));
        Assert.IsType<UiText>(progress.GetChild("title"));
        var box = Assert.IsType<UiButton>(view.GetChild("n8"));
        Assert.IsType<UiButton>(box.GetChild("btn_confirm"));
        Assert.IsType<UiLoader>(box.GetChild("icon"));
        Assert.IsType<UiClip>(view.GetChild("spin"));
        Assert.IsType<UiModelLoader>(view.GetChild("model"));
        Assert.Equal(3, Assert.IsType<UiList>(view.GetChild("list")).ChildCount);

        // A miss is null and not a throw: an unknown name, index -1, and ChildCount, the first
        // index past the end.
        Assert.Null(view.GetChild("absent"));
        Assert.Null(view.GetChildAt(-1));
        Assert.Null(view.GetChildAt(view.ChildCount));
    }

    [Fact]
    public void DisplayGearShowsTheBoxOnlyOnItsPage()
    {
        using var t = new UiTestWorld();
        var view = t.View();
        var tips = view.GetController("tips")!;
        var box = view.GetChild("n8")!;
        Assert.Equal(["hide", "show"], tips.Pages);
        Assert.Equal("hide", tips.SelectedPage);
        Assert.False(box.IsShown);

        tips.SelectedPage = "show";
        Assert.True(box.IsShown);
        // Going from page 0 to page 1 leaves 0 as the previous index.
        Assert.Equal(0, tips.PreviousIndex);
        tips.SelectedIndex = 0;
        Assert.False(box.IsShown);

        // An unknown page name and index 2 of two pages are both refused: the controller keeps
        // "hide" and logs one line for each, which makes the two counted below.
        tips.SelectedPage = "maybe";
        tips.SelectedIndex = 2;
        Assert.Equal("hide", tips.SelectedPage);
        Assert.Equal(2, t.Errors.Count(e => e.Contains("controller 'tips'")));
    }

    [Fact]
    public void IconGearFollowsItsControllerAndRefreshStoresTheCurrentIcon()
    {
        using var t = new UiTestWorld();
        var view = t.View();
        var status = view.GetController("status_C")!;
        var logo = (UiLoader)view.GetChild("logo")!;
        Assert.Equal("no", status.SelectedPage);
        Assert.Equal("ui://ui_loading/icon_b", logo.Url);

        status.SelectedPage = "yes";
        Assert.Equal("ui://ui_loading/icon_a", logo.Url);
        Assert.True(logo.HasContent);

        // Setting a URL refreshes gear 7, so the page keeps the new icon.
        logo.Url = "ui://ui_loading/bg";
        // The page has to change and come back. Reading Url while still on "yes" would only return
        // the value just set and not show that the page stored it.
        status.SelectedPage = "no";
        status.SelectedPage = "yes";
        Assert.Equal("ui://ui_loading/bg", logo.Url);
    }

    [Theory]
    [InlineData(UiRelease.Owner, false)]
    [InlineData(UiRelease.Toolkit, true)]
    public void LoaderShowsAResourceUrlFromTheHookAndDestroysItOnlyInTheToolkitsReleaseMode(UiRelease mode, bool destroyed)
    {
        using var t = new UiTestWorld();
        var photo = new Tamber.Platform.Assets.Texture(2, 2, new byte[16]);
        var asked = new List<string>();
        // Set before View() runs, so the list also records the request the view makes for itself.
        t.Toolkit.ResourceHook = (string name, string ext, Type kind, out UiRelease release) =>
        {
            asked.Add(name + "|" + ext + "|" + kind.Name);
            release = mode;
            return name == "photos/me" ? photo : null;
        };
        var loader = (UiLoader)t.View().GetChild("logo")!;

        // The view's 3D loader asked for its model when the view was made.
        loader.Url = "photos/me.png";
        // The extension is split off the name: "photos/me.png" reaches the hook as "photos/me" and
        // ".png".
        Assert.Equal(["models/hero||ModelData", "photos/me|.png|Texture"], asked);
        Assert.True(loader.HasContent);
        // A URL that the hook answers with null empties the loader and makes it let go of the old
        // texture. At that point the two release modes part: only Toolkit destroys the photo.
        loader.Url = "photos/none.png";
        Assert.False(loader.HasContent);
        Assert.Equal(destroyed, photo.IsDestroyed);
    }

    [Fact]
    public void ProgressBarCutsItsBarToTheValue()
    {
        using var t = new UiTestWorld();
        var bar = (UiProgressBar)((UiComponent)t.View().GetChild("progress_loading")!).GetChild("bar")!;
        var fill = bar.GetChild("bar")!;
        Assert.Equal(100, bar.Max);
        Assert.Equal(0, bar.Value);
        Assert.Equal(0, fill.Width);

        // A full bar is 400 wide, and the width is 400 * Value / Max with the ratio held to 0..1.
        // So 45/100 gives 180, 45/50 gives 360, 60/50 stops at 400 and -5 stops at 0.
        bar.Value = 45;
        Assert.Equal(180, fill.Width, 3);
        bar.Max = 50;
        Assert.Equal(360, fill.Width, 3);
        bar.Value = 60;
        Assert.Equal(400, fill.Width, 3);
        bar.Value = -5;
        Assert.Equal(0, fill.Width);
        // A maximum of zero must not end in a division by zero: the ratio is 0, not NaN or
        // infinity.
        bar.Max = 0;
        Assert.Equal(0, bar.Ratio);
    }

    [Fact]
    public void ButtonShowsItsTitleAndIconThroughItsChildren()
    {
        using var t = new UiTestWorld();
        var box = (UiComponent)t.View().GetChild("n8")!;
        var ok = (UiButton)box.GetChild("btn_confirm")!;
        var title = (UiText)ok.GetChild("title")!;
        var icon = (UiLoader)ok.GetChild("icon")!;
        Assert.Equal("OK", title.Text);
        Assert.Equal(20, title.FontSize);
        Assert.Equal("ui://ui_loading/icon_a", icon.Url);
        Assert.Equal("ui://ui_loading/click", ok.Sound);

        ok.Title = "确定";
        Assert.Equal("确定", title.Text);
        // Selecting puts another icon address into the icon child, so the change is read from the
        // child and not from the button.
        ok.Selected = true;
        Assert.Equal("ui://ui_loading/icon_b", icon.Url);
    }

    [Fact]
    public void TextsUseTheDefaultFontUnlessTheyNameOne()
    {
        using var t = new UiTestWorld();
        var view = t.View();
        var title = (UiText)((UiComponent)view.GetChild("progress_loading")!).GetChild("title")!;
        t.Toolkit.DefaultFont = "main";
        // The default is not copied into the object: Font stays null as long as the text names no
        // font of its own.
        Assert.Null(title.Font);

        t.Toolkit.RegisterFont("title", [1, 2, 3]);
        title.Font = "title";
        Assert.True(t.Toolkit.IsFontRegistered("title"));
        t.Toolkit.Screen.AddChild(view);
        t.World.Step();
        Assert.Contains("0%", t.Backend.HeadlessRenderer.Texts);
        // The picture font draws "1024" as four glyph sprites, not as renderer text.
        Assert.DoesNotContain("1024", t.Backend.HeadlessRenderer.Texts);
    }

    [Fact]
    public void ClipAdvancesWithFrameTimeAndLoops()
    {
        using var t = new UiTestWorld();
        var view = t.View();
        var clip = (UiClip)view.GetChild("spin")!;
        t.Toolkit.Screen.AddChild(view);
        Assert.Equal(4, clip.FrameCount);

        // Step times add up: 0.25 s reaches frame 2 of 0..3, and 0.45 s in total has run past
        // frame 3 and wrapped to 0.
        t.World.Step(0.25);
        Assert.Equal(2, clip.Frame);
        t.World.Step(0.2);
        Assert.Equal(0, clip.Frame);
        // A stopped clip keeps its frame, although 0.3 s is more than the step that moved it from
        // 0 to 2 above.
        clip.Playing = false;
        t.World.Step(0.3);
        Assert.Equal(0, clip.Frame);
    }

    [Fact]
    public void DisposingRemovesTheViewFromItsParent()
    {
        using var t = new UiTestWorld();
        var view = t.View();
        t.Toolkit.Screen.AddChild(view);
        // Dispose takes the view off the screen's root and empties the view itself, so both counts
        // fall to 0 without a separate removal.
        view.Dispose();
        Assert.True(view.IsDisposed);
        Assert.Equal(0, t.Toolkit.Screen.Root.ChildCount);
        Assert.Equal(0, view.ChildCount);
    }
    [Fact]
    public void ScaleGrowsAnObjectAndItsChildrenFromTheTopLeftCornerForDrawingAndClicks()
    {
        using var t = new UiTestWorld();
        var box = new UiComponent(t.Toolkit) { X = 10, Y = 10, Scale = 2 };
        box.AddChild(new UiGraph(t.Toolkit) { X = 5, Y = 5, Width = 10, Height = 10, Color = Platform.Core.Color.Red });
        var button = new UiButton(t.Toolkit) { X = 20, Y = 0, Width = 10, Height = 10, Scale = 0.5f };
        box.AddChild(button);
        t.Toolkit.Screen.AddChild(box);
        t.World.Step();

        // Position and size both go through the box's scale of 2: the corner is 10 + 5 * 2 = 20
        // and the side 10 * 2 = 20.
        var quad = Assert.Single(t.Backend.HeadlessRenderer.Quads, q => q.Color == Platform.Core.Color.Red);
        Assert.Equal(new Platform.Core.RectF(20, 20, 20, 20), quad.Destination);
        // The button spans 50..60 x 10..20 on the screen: inside the box's scale, halved by its own.
        Assert.Same(button, t.Toolkit.Screen.ObjectAt(new System.Numerics.Vector2(55, t.World.ScreenHeight - 15)));
        // x = 65 lies in the 50..70 the button would cover if its own 0.5 were ignored, so a miss
        // here shows that hit tests use both scales. ObjectAt counts y from the bottom, hence
        // ScreenHeight - 15 for a point 15 below the top.
        Assert.Null(t.Toolkit.Screen.ObjectAt(new System.Numerics.Vector2(65, t.World.ScreenHeight - 15)));
    }
}
