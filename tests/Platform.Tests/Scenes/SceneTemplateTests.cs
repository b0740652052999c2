/*
 * Tests scene templates: trees of detached nodes and components from which live objects are made
 * in a World. Panel builds a sample tree, and the tests instantiate it and compare the result with
 * what was put in. A component type needs a registered stored kind to take part. Instances get
 * their own components, while assets such as sprites and materials are passed on by reference.
 */
using System.Numerics;
using Tamber.Platform.Animation;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Core;
using Tamber.Platform.Layout;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Tests.Scenes;

public sealed class SceneTemplateTests
{
    /// <summary>
    /// Has no codec registered, so a template must refuse it.
    /// </summary>
    private sealed class Unstorable : Component;

    private sealed class ChildCounter : Component
    {
        /// <summary>
        /// -1 means that OnCreate has not run, which 0 could not tell apart from a creation without
        /// children.
        /// </summary>
        public int ChildrenAtCreation = -1;
        protected internal override void OnCreate() => ChildrenAtCreation = Owner.ChildCount;
    }

    /// <summary>
    /// Stores no fields, so the count seen on an instance cannot have been copied from the template
    /// and must come from its own OnCreate.
    /// </summary>
    private sealed class ChildCounterCodec : ComponentCodec<ChildCounter>
    {
        public override string Kind => "test.childCounter";
        protected override void WriteFields(BinaryWriter writer, ChildCounter value, AssetRefs refs) { }
        protected override void ReadFields(BinaryReader reader, ChildCounter component, AssetRefs refs) { }
    }

    /// <summary>
    /// 4 by 4 pixels at four bytes each make the 64 bytes.
    /// </summary>
    private static readonly Texture s_atlas = new(4, 4, new byte[64]);

    /// <summary>panel { icon (inactive), list { row0, row1 } } with an image, a mesh and an animation player.</summary>
    private static SceneTemplate Panel(out SpriteFrame sprite, out Material material, out AnimationGraph graph)
    {
        sprite = new SpriteFrame { Name = "icon", Texture = s_atlas, Rect = new RectF(0, 0, 2, 2) };
        material = new Material { Name = "mat" };
        graph = new AnimationGraph("door", "closed", "open");

        var root = new TemplateNode("panel") { LocalPosition = new Vector3(1, 2, 3) };
        root.AddComponent(new RectBox { Width = 200, Height = 100 });
        var icon = root.AddChild("icon");
        icon.Active = false;
        icon.LocalScale = new Vector3(2, 2, 1);
        icon.AddComponent(new UiImageView { Sprite = sprite, Color = Color.Red });
        var list = root.AddChild("list");
        // The null slot is part of the data: an instance must keep both entries, since dropping a
        // null would shift the materials after it.
        list.AddChild("row0").AddComponent(new MeshView()).SharedMaterials.AddRange([material, null]);
        list.AddChild("row1").AddComponent(new AnimationPlayer { Graph = graph });
        return new SceneTemplate(root);
    }

    [Fact]
    public void InstancesKeepNamesOrderFlagsTransformsAndComponentsWithTheirAssets()
    {
        using var world = new World();
        var template = Panel(out var sprite, out var material, out var graph);
        var parent = world.Scene.Create("canvas");

        var panel = template.Instantiate(world, parent);

        Assert.Same(parent, panel.Parent);
        Assert.Equal("panel", panel.Name);
        Assert.Equal(new Vector3(1, 2, 3), panel.LocalPosition);
        Assert.Equal(["icon", "list"], panel.Children.Select(c => c.Name));
        Assert.Equal(["row0", "row1"], panel.Find("list")!.Children.Select(c => c.Name));
        var icon = panel.GetChild(0);
        Assert.False(icon.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 1), icon.LocalScale);

        Assert.Equal(200, panel.GetComponent<RectBox>()!.Width);
        var image = icon.GetComponent<UiImageView>()!;
        // Same instead of Equal, because the instance must refer to the very asset and not to a
        // copy of it.
        Assert.Same(sprite, image.Sprite);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal([material, null], panel.Find("list/row0")!.GetComponent<MeshView>()!.SharedMaterials);
        var player = panel.Find("list/row1")!.GetComponent<AnimationPlayer>()!;
        Assert.Same(graph, player.Graph);
        // Nothing has told the player to play, so it stands in the graph's starting state.
        Assert.Equal("closed", player.State);
    }

    [Fact]
    public void InstancesAreIndependentCopiesAndTemplateEditsReachLaterInstances()
    {
        using var world = new World();
        var template = Panel(out _, out _, out _);
        var first = template.Instantiate(world);
        // If the instance shared this list with its template, clearing it would empty the
        // template's too, and the second instance would count 0 materials instead of 2.
        first.Find("list/row0")!.GetComponent<MeshView>()!.SharedMaterials.Clear();

        var replacement = new SpriteFrame { Name = "other", Texture = s_atlas };
        // The edit comes between the two instantiations: the second is made from the changed
        // template, and the first keeps the sprite it was given.
        template.Root.Find("icon")!.GetComponent<UiImageView>()!.Sprite = replacement;
        var second = template.Instantiate(world);

        Assert.Equal(2, second.Find("list/row0")!.GetComponent<MeshView>()!.SharedMaterials.Count);
        Assert.Same(replacement, second.Find("icon")!.GetComponent<UiImageView>()!.Sprite);
        Assert.NotSame(replacement, first.Find("icon")!.GetComponent<UiImageView>()!.Sprite);
        Assert.Equal(2, world.Scene.Roots.Count);
    }

    [Fact]
    public void ComponentsAreCreatedAfterTheWholeTreeExistsAndOtherKindsCanBeRegistered()
    {
        // Registration must come first, because AddComponent refuses a type without a stored kind.
        StoredKinds.Register(new ChildCounterCodec());
        using var world = new World();
        var root = new TemplateNode("root");
        root.AddComponent<ChildCounter>();
        root.AddChild("child");

        var instance = new SceneTemplate(root).Instantiate(world);

        // The count is 1 although the component was added before the child, because OnCreate waits
        // for the tree to be built. The template's own component stays at -1, as it is not
        // attached to a live object.
        Assert.Equal(1, instance.GetComponent<ChildCounter>()!.ChildrenAtCreation);
        Assert.Equal(-1, root.GetComponent<ChildCounter>()!.ChildrenAtCreation);
        Assert.False(root.GetComponent<ChildCounter>()!.IsAttached);
    }

    [Fact]
    public void OnlyDetachedComponentsOfStoredKindsGoIntoATemplate()
    {
        using var world = new World();
        var node = new TemplateNode("n");
        var e = Assert.Throws<ArgumentException>(() => node.AddComponent(new Unstorable()));
        Assert.Contains("Unstorable", e.Message);

        // This component already belongs to a live object, and that is reason enough to refuse it.
        var live = world.Scene.Create("live").AddComponent<SpriteView>();
        Assert.Throws<ArgumentException>(() => node.AddComponent(live));
    }

    [Fact]
    public void AParentOfAnotherWorldIsRefused()
    {
        using var other = new World();
        // Both worlds are alive at the call, so the refusal rests on the parent belonging to the
        // other one.
        var foreignParent = other.Scene.Create("p");
        using var world = new World();
        Assert.Throws<ArgumentException>(() => Panel(out _, out _, out _).Instantiate(world, foreignParent));
    }
}
