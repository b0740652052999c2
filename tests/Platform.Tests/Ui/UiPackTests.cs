/*
 * Covers a UI package's life in the toolkit: adding it by path or from bytes, looking up items,
 * choosing branch variants, loading the atlas on demand and releasing it on removal. Outside data
 * comes through a UiResourceHook, which receives a name, an extension and a type and states who
 * releases the result. UiTestWorld brings the package already added and records hook calls and
 * errors; the test of missing descriptions starts from a bare World with no hook set.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Widgets;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.Platform.Tests.Ui;

public class UiPackTests
{
    [Fact]
    public void PackageAddedByPathAsksTheHookForTheDescriptionAndLaterForItsAtlas()
    {
        using var t = new UiTestWorld();
        // The toolkit derives the request from the package path: it appends "_fui" and asks for
        // ".bytes".
        Assert.Equal(["res/gui/ui_loading_fui|.bytes|Byte[]"], t.HookCalls);

        // Making the view asks only for its 3D loader's model; the atlas waits until something is drawn.
        var view = t.View();
        t.World.Step();
        Assert.Equal(0, t.Backend.HeadlessRenderer.DrawCalls);
        Assert.Equal(["res/gui/ui_loading_fui|.bytes|Byte[]", "models/hero||ModelData"], t.HookCalls);

        t.Toolkit.Screen.AddChild(view);
        t.World.Step();
        Assert.Equal(["res/gui/ui_loading_fui|.bytes|Byte[]", "models/hero||ModelData", "res/gui/ui_loading_atlas0|.png|Texture"], t.HookCalls);
        Assert.True(t.Backend.HeadlessRenderer.DrawCalls > 10);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void ItemsAreFoundByNameIdAndAddress()
    {
        using var t = new UiTestWorld();
        var byName = t.Pack.GetItemByName("bar2");
        Assert.NotNull(byName);
        Assert.Same(byName, t.Pack.GetItemById("bar2"));
        Assert.Same(byName, t.Toolkit.GetItem("ui://ui_loading/bar2"));
        // An address may give the package's name or its id; both lead to the same item object.
        Assert.Same(byName, t.Toolkit.GetItem("ui://ldg01/bar2"));
        Assert.Same(t.Pack, t.Toolkit.GetPackageById(LoadingWindowPack.Id));
        Assert.Equal("ui://ui_loading/bar2", byName!.Address);
        Assert.Equal(UiObjectKind.ProgressBar, byName.ObjectKind);
        Assert.Equal(LoadingWindowPack.AtlasFile, t.Pack.GetSprite("bg")!.Atlas.File);

        // In turn: an unknown item, an unknown package, no item name, a broken scheme and no
        // scheme at all.
        foreach (var missing in new[] { "ui://ui_loading/nope", "ui://other/bar2", "ui://ui_loading/", "ui:/ui_loading/bar2", "bar2" })
            Assert.Null(t.Toolkit.GetItem(missing));
        Assert.Null(t.Toolkit.CreateObject("ui_loading", "nope"));
        Assert.Contains(t.Errors, e => e.Contains("nope"));
    }

    [Fact]
    public void BranchVariantReplacesTheItemOnlyUnderItsBranch()
    {
        using var t = new UiTestWorld();
        var bg = t.Pack.GetItemByName("bg")!;
        // With no branch set, or one without a variant such as "fr" below, the item stands for
        // itself, so the result here is not null.
        Assert.Same(bg, bg.BranchVariant);

        t.Toolkit.Branch = "en";
        Assert.Equal("bg_en", bg.BranchVariant.Name);
        // The view is made after the branch is set, so its picture is built from the variant.
        var picture = (UiPicture)t.View().GetChild("bg")!;
        Assert.Equal("bg_en", picture.Sprite!.Id);

        t.Toolkit.Branch = "fr";
        Assert.Same(bg, bg.BranchVariant);
    }

    [Fact]
    public void OwnerReleasedTexturesSurviveRemovalAndToolkitReleasedOnesAreDestroyed()
    {
        using var t = new UiTestWorld();
        // The atlas is loaded on demand. Without this call the removal would have no texture to
        // release, and the check on it would prove nothing.
        t.Pack.GetAtlasTexture(t.Pack.GetItemById("atlas0")!);
        Assert.True(t.Toolkit.RemovePackage(LoadingWindowPack.Name));
        Assert.False(t.Atlas.IsDestroyed);
        Assert.Null(t.Toolkit.GetItem("ui://ui_loading/bg"));

        var owned = LoadingWindowPack.BlankAtlas();
        UiResourceHook toolkitRelease = (string _, string _, Type _, out UiRelease release) =>
        {
            release = UiRelease.Toolkit;
            return owned;
        };
        // The name is free again after the removal above. This copy brings its own hook, whose
        // answer hands the texture over to the toolkit.
        var pack = t.Toolkit.AddPackage(LoadingWindowPack.Bytes(), "res/gui/ui_loading", toolkitRelease)!;
        Assert.Same(owned, pack.GetAtlasTexture(pack.GetItemById("atlas0")!));
        t.Toolkit.RemovePackage(LoadingWindowPack.Name);
        Assert.True(owned.IsDestroyed);
    }

    [Fact]
    public void MissingDescriptionIsAnErrorLineAndNoPackage()
    {
        using var world = new World();
        var errors = new List<string>();
        world.Log.Receiver = (text, _, _) => errors.Add(text);
        var toolkit = world.Singleton<UiToolkit>();

        // Three ways to get no description: no hook, a hook that returns null and a hook that
        // throws. The exception must not escape AddPackage; its text goes into the third error
        // line.
        Assert.Null(toolkit.AddPackage("res/gui/ui_loading"));
        toolkit.ResourceHook = (string _, string _, Type _, out UiRelease r) => { r = UiRelease.Owner; return null; };
        Assert.Null(toolkit.AddPackage("res/gui/ui_loading"));
        toolkit.ResourceHook = (string _, string _, Type _, out UiRelease r) => throw new IOException("disk gone");
        Assert.Null(toolkit.AddPackage("res/gui/ui_loading"));

        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("res/gui/ui_loading_fui.bytes", e));
        Assert.Contains("disk gone", errors[2]);
        Assert.Null(toolkit.GetPackage(LoadingWindowPack.Name));
    }
}
