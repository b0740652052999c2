/*
 * Checks how a bundle's links to objects in other bundles are restored after loading. A bundle
 * carries an AssetHolder whose HolderMeta records say which slot of the main object to fill and
 * from which dependency. The tests open a fixture, write the dependency and main bundles into the
 * package, then call Load, which requests the main bundle through ABResManager and steps the world
 * until the callback. They then inspect the slots, reference counts and log lines. The last test
 * covers the helpers that compute node paths.
 */
using System.Numerics;
using Tamber.Platform.Animation;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Core;
using Tamber.Platform.Layout;
using Tamber.Platform.Physics;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;
using Tamber.Shell.Bundles;

namespace Tamber.Shell.Tests.Bundles;

public sealed class RevertTests
{
    /// <summary>
    /// The meaning of ps depends on the type. Where a dependency is needed its bundle name comes
    /// first, and the later entries pick out an object, node, material index or property.
    /// </summary>
    private static HolderMeta Record(AssetRevertType type, int[]? path, params string[] ps) => new() { type = type, childPath = path, paramList = [.. ps] };

    /// <summary>
    /// The holder is packed as one more object beside the main one, which is how the records travel
    /// with the bundle.
    /// </summary>
    private static AssetHolder Holder(params HolderMeta[] records)
    {
        var holder = new AssetHolder { Name = "holder" };
        holder.holdList.AddRange(records);
        return holder;
    }

    private static Texture Pixel(string name) => new(1, 1, [255, 255, 255, 255]) { Name = name };

    /// <summary>Dependency bundles: a sprite sheet, a texture, a mesh and an animation graph.</summary>
    private static void Dependencies(BundleFixture f)
    {
        var sheet = Pixel("sheet");
        // The sheet is packed with its sprite because the sprite refers to it.
        f.InPackage("icons.ab", BundleFixture.BundleOf(sheet, SpriteFrame.Whole(sheet, "star")));
        f.InPackage("tex.ab", BundleFixture.BundleOf(Pixel("tex")));
        f.InPackage("mesh.ab", BundleFixture.BundleOf(new MeshData([Vector3.Zero], [0, 0, 0], [Vector2.Zero], "mesh")));
        f.InPackage("ctrl.ab", BundleFixture.BundleOf(new AnimationGraph("ctrl", "idle")));
    }

    /// <summary>
    /// Returns the bundle's record once its callback has arrived. The calls list is shared with the
    /// test, so the test can check both the order and the number of callbacks.
    /// </summary>
    private static GameAsset Load(BundleFixture f, string name, List<string> calls)
    {
        ABResManager.Instance.Request(name, n => calls.Add(n), async: true);
        f.StepUntil(() => calls.Contains(name), "the requester's callback");
        // The extra steps give a wrongly repeated callback time to show up before the test
        // compares the list.
        f.World.Step(3, 0.02);
        return ABResManager.Instance.LoadedAssets[name];
    }

    /// <summary>The tree with the materials it refers to, since a bundle stores references only to objects it holds.</summary>
    private static Asset[] WithMaterials(TemplateNode tree, params Asset[] more) =>
        [new SceneTemplate(tree), .. tree.Find("body")!.GetComponent<MeshView>()!.SharedMaterials.OfType<Material>(), .. more];

    /// <summary>
    /// The order of AddChild calls fixes the index paths used in the records: body is [0], legs is
    /// [0, 0] and rig is [1]. Inserting a node earlier would shift them. The sprite, mesh and graph
    /// slots start empty, and body has one material, at index 0.
    /// </summary>
    private static TemplateNode HeroTree(string name = "hero")
    {
        var root = new TemplateNode(name);
        root.AddComponent<UiImageView>();
        root.AddComponent<SpriteView>();
        var body = root.AddChild("body");
        var view = body.AddComponent<MeshView>();
        view.SharedMaterials.Add(new Material { Name = "skin" });
        body.AddComponent<MeshSlot>();
        body.AddComponent<MeshHitShape>();
        body.AddChild("legs").AddComponent<SkinnedMeshView>();
        root.AddChild("rig").AddComponent<AnimationPlayer>();
        return root;
    }

    [Fact]
    public void SceneObjectRecordsReLinkEveryDependencyAndCallBackOnceWhenAllAreIn()
    {
        using var f = new BundleFixture();
        Dependencies(f);
        var tree = HeroTree();
        // The index path leads from the root to the target, and both [] and null reach the root,
        // as the two sprite records show. PrefabMatTex and MeshCollider instead name their node
        // "body" among the parameters; PrefabMatTex adds the material index and the property.
        f.InPackage("hero.ab", BundleFixture.BundleOf(WithMaterials(tree, Holder(
            Record(AssetRevertType.UIImageSprite, [], "icons", "", "star"),
            Record(AssetRevertType.SpriteRendererSprite, null, "icons", "", "star"),
            Record(AssetRevertType.PrefabMatTex, [0], "tex", "body", "0", "mainTexture"),
            Record(AssetRevertType.MeshOnFilter, [0], "mesh"),
            Record(AssetRevertType.MeshCollider, null, "mesh", "body"),
            Record(AssetRevertType.SkinnedMeshRenderer, [0, 0], "mesh"),
            Record(AssetRevertType.AnimatorRTCtrl, [1], "ctrl")))));
        var calls = new List<string>();

        var record = Load(f, "hero", calls);

        // One callback for the requested bundle, although four dependencies were loaded along the
        // way.
        Assert.Equal(["hero"], calls);
        Assert.True(record.allDepLoaded);
        var hero = ((SceneTemplate)record.mainAsset!).Root;
        Assert.Equal("star", hero.GetComponent<UiImageView>()!.Sprite!.Name);
        Assert.Equal("star", hero.GetComponent<SpriteView>()!.Sprite!.Name);
        var body = hero.Find("body")!;
        Assert.Equal("tex", body.GetComponent<MeshView>()!.SharedMaterials[0]!.GetTexture("mainTexture")!.Name);
        Assert.Equal("mesh", body.GetComponent<MeshSlot>()!.SharedMesh!.Name);
        Assert.Equal("mesh", body.GetComponent<MeshHitShape>()!.SharedMesh!.Name);
        Assert.Equal("mesh", hero.Find("body/legs")!.GetComponent<SkinnedMeshView>()!.SharedMesh!.Name);
        Assert.Equal("ctrl", hero.Find("rig")!.GetComponent<AnimationPlayer>()!.Graph!.Name);
        var loaded = ABResManager.Instance.LoadedAssets;
        // References are counted per record, not per bundle: two sprite records give icons 2,
        // three mesh records give mesh 3, and tex and ctrl have one each.
        Assert.Equal((2, 1, 3, 1), (loaded["icons"].refNum, loaded["tex"].refNum, loaded["mesh"].refNum, loaded["ctrl"].refNum));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void FilledSlotsStayAndStillCountAndTheirDependencyIsStillRequested()
    {
        using var f = new BundleFixture();
        Dependencies(f);
        var tree = HeroTree();
        var own = SpriteFrame.Whole(Pixel("own"), "own");
        // The slot is filled before packing, so the record finds a sprite already there and must
        // not replace it with "star".
        tree.GetComponent<UiImageView>()!.Sprite = own;
        // The template is neither the first nor the last object here, yet it is still chosen as
        // the main asset.
        f.InPackage("hero.ab", BundleFixture.BundleOf(own.Texture!, own, new SceneTemplate(tree), Holder(Record(AssetRevertType.UIImageSprite, [], "icons", "", "star"))));
        var calls = new List<string>();

        var record = Load(f, "hero", calls);

        Assert.Equal("own", ((SceneTemplate)record.mainAsset!).Root.GetComponent<UiImageView>()!.Sprite!.Name);
        // The dependency is loaded even though its sprite is not used, and the record still counts
        // towards completion.
        Assert.True(ABResManager.Instance.LoadedAssets.ContainsKey("icons"));
        Assert.True(record.allDepLoaded);
    }

    [Fact]
    public void MismatchedMainObjectsUnknownKindsAndBadIndicesAreLoggedAndCount()
    {
        using var f = new BundleFixture();
        Dependencies(f);
        // The main object is a material, so only the MaterialTex record fits it. The mesh record
        // and the unknown kind have nowhere to go.
        var material = new Material { Name = "hero" };
        f.InPackage("hero.ab", BundleFixture.BundleOf(material, Holder(
            Record(AssetRevertType.MeshOnFilter, [], "mesh"),
            Record(AssetRevertType.VexTitleChangeSprite, [], "icons"),
            Record(AssetRevertType.MaterialTex, [], "tex", "mainTexture"))));
        // Material index 5 is out of range, since body has a single material.
        f.InPackage("knight.ab", BundleFixture.BundleOf(WithMaterials(HeroTree("knight"), Holder(
            Record(AssetRevertType.PrefabMatTex, [0], "tex", "body", "5", "mainTexture")))));
        var calls = new List<string>();

        var record = Load(f, "hero", calls);
        Load(f, "knight", calls);

        Assert.True(record.allDepLoaded);
        // One error comes from the mesh record and one from the unknown kind. The texture record
        // still applies, so a bad record does not stop those after it.
        Assert.Equal(2, f.Errors.Count(e => e.EndsWith("还原信息与ab不匹配：hero", StringComparison.Ordinal)));
        Assert.Contains(f.Warnings, w => w.EndsWith("未知的AssetRevertType：VexTitleChangeSprite", StringComparison.Ordinal));
        Assert.Equal("tex", ((Material)record.mainAsset!).GetTexture("mainTexture")!.Name);
        Assert.Contains(f.Warnings, w => w == "knight 还原材质出错：body");
        Assert.Equal(["hero", "knight"], calls);
    }

    /// <summary>
    /// The value 99 is not a named member and shows that undefined numbers take the same path as
    /// these named kinds.
    /// </summary>
    [Theory]
    [InlineData(AssetRevertType.UITextFont)]
    [InlineData(AssetRevertType.ButtonWrapSprite)]
    [InlineData(AssetRevertType.VexTitleChangeSprite)]
    [InlineData(AssetRevertType.VexRichTextFont)]
    [InlineData((AssetRevertType)99)]
    public void KindsWithoutASettledReLinkRequestTheirDependencyAndAssignNothing(AssetRevertType kind)
    {
        using var f = new BundleFixture();
        Dependencies(f);
        f.InPackage("hero.ab", BundleFixture.BundleOf(WithMaterials(HeroTree(), Holder(Record(kind, [], "icons", "", "star")))));
        var calls = new List<string>();

        var record = Load(f, "hero", calls);

        Assert.True(record.allDepLoaded);
        Assert.Null(((SceneTemplate)record.mainAsset!).Root.GetComponent<UiImageView>()!.Sprite);
        // An undefined enum value turns into its number here, so the expected text for the last
        // case ends in 99.
        Assert.Contains(f.Warnings, w => w.EndsWith("未知的AssetRevertType：" + kind, StringComparison.Ordinal));
        Assert.Contains(f.Errors, e => e.EndsWith("还原信息与ab不匹配：hero", StringComparison.Ordinal));
        // The dependency was requested and is held by one reference, although nothing was assigned
        // from it.
        Assert.Equal(1, ABResManager.Instance.LoadedAssets["icons"].refNum);
    }

    [Fact]
    public void ADependencyThatFailsToLoadLeavesTheSlotEmptyAndTheBundleCompletes()
    {
        using var f = new BundleFixture();
        // No bundle called "gone" is packed. Its failure must still count as an answer, or the
        // dependent bundle would never be complete.
        f.InPackage("hero.ab", BundleFixture.BundleOf(new SceneTemplate(HeroTree()), Holder(Record(AssetRevertType.MeshOnFilter, [0], "gone"))));
        var calls = new List<string>();

        var record = Load(f, "hero", calls);

        Assert.True(record.allDepLoaded);
        Assert.Null(((SceneTemplate)record.mainAsset!).Root.Find("body")!.GetComponent<MeshSlot>()!.SharedMesh);
    }

    [Fact]
    public void ShaderRecordsReShadeAtOnceWithoutADependency()
    {
        using var f = new BundleFixture();
        var tree = HeroTree();
        // Adds a second material to body, so that matIdx 1 below has a target.
        tree.Find("body")!.GetComponent<MeshView>()!.SharedMaterials.Add(new Material { Name = "eyes" });
        // Here matIdx picks the material on the node, and proType picks which value field is read:
        // 1 the colour, 2 the float, 4 the vector, 6 the texture scale and 7 the texture offset.
        // Type 9 matches none of these.
        var shade = new HolderMeta
        {
            type = AssetRevertType.ShaderProperty,
            childPath = [0],
            matList =
            [
                new MaterialHolder { matIdx = 0, shaderName = ShaderLibrary.UnlitName, properties = [new MatPropertyInfo { property = "color", proType = 1, valueColor = Color.Red }] },
                new MaterialHolder { matIdx = 1, shaderName = ShaderLibrary.TransparentName, properties =
                [
                    new MatPropertyInfo { property = "glow", proType = 2, valueFloat = 0.5f },
                    new MatPropertyInfo { property = "wind", proType = 4, valueVec4 = Vector4.One },
                    new MatPropertyInfo { property = "mainTexture", proType = 6, valueVec2 = new Vector2(2, 2) },
                    new MatPropertyInfo { property = "mainTexture", proType = 7, valueVec2 = new Vector2(0.5f, 0) },
                    new MatPropertyInfo { property = "ignored", proType = 9 },
                ] },
            ],
        };
        f.InPackage("hero.ab", BundleFixture.BundleOf(WithMaterials(tree, Holder(shade))));
        var calls = new List<string>();

        var record = Load(f, "hero", calls);

        var materials = ((SceneTemplate)record.mainAsset!).Root.Find("body")!.GetComponent<MeshView>()!.SharedMaterials;
        Assert.Equal((ShaderLibrary.UnlitName, Color.Red), (materials[0]!.Shader!.Name, materials[0]!.GetColor("color")));
        Assert.Equal(ShaderLibrary.TransparentName, materials[1]!.Shader!.Name);
        Assert.Equal((0.5f, Vector4.One), (materials[1]!.GetFloat("glow"), materials[1]!.GetVector("wind")));
        Assert.Equal((new Vector2(2, 2), new Vector2(0.5f, 0)), (materials[1]!.GetTextureScale("mainTexture"), materials[1]!.GetTextureOffset("mainTexture")));
        // A property of an unhandled type is skipped and not created with a default value.
        Assert.False(materials[1]!.HasProperty("ignored"));
        // Only hero itself is loaded, because a shader record names no bundle to request.
        Assert.Single(ABResManager.Instance.LoadedAssets);
    }

    /// <summary>
    /// The skeleton has one atlas, so index "0" is valid and "1" is out of range. In the second
    /// case both records must leave the material alone and the load must still finish.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    public void SkeletonRecordsReShadeAndReTextureTheirAtlasMaterials(string atlasIndex, bool applies)
    {
        using var f = new BundleFixture();
        Dependencies(f);
        var atlas = new SkeletonAtlas { Name = "hero_atlas" };
        atlas.Materials.Add(new Material { Name = "hero_mat" });
        var skeleton = new SkeletonData("hero", "{}"u8.ToArray());
        skeleton.Atlases.Add(atlas);
        // The material and atlas are packed too, so that the skeleton's references survive. The
        // atlas index is the second parameter in both records; SkelAtlasMatTex follows it with the
        // material index and the property.
        f.InPackage("hero.ab", BundleFixture.BundleOf(atlas.Materials[0]!, atlas, skeleton, Holder(
            new HolderMeta { type = AssetRevertType.SkeletonMaterial, paramList = ["", atlasIndex], matList = [new MaterialHolder { matIdx = 0, shaderName = ShaderLibrary.SkeletonName }] },
            Record(AssetRevertType.SkelAtlasMatTex, null, "tex", atlasIndex, "0", "mainTexture"))));
        var calls = new List<string>();

        var record = Load(f, "hero", calls);

        var material = ((SkeletonData)record.mainAsset!).Atlases[0]!.Materials[0]!;
        // When nothing was applied, a missing shader or texture compares as false, which equals
        // applies, so one assertion serves both cases.
        Assert.Equal(applies, material.Shader?.Name == ShaderLibrary.SkeletonName);
        Assert.Equal(applies, material.GetTexture("mainTexture")?.Name == "tex");
        Assert.True(record.allDepLoaded);
        Assert.Equal(["hero"], calls);
    }

    [Fact]
    public void FreeingADependentReturnsItsReferencesSoCollectionFreesTheDependencyToo()
    {
        using var f = new BundleFixture();
        Dependencies(f);
        // Only the mesh record holds a reference. The shader record has no dependency, so freeing
        // hero must not try to return one for it.
        f.InPackage("hero.ab", BundleFixture.BundleOf(new SceneTemplate(HeroTree()), Holder(
            Record(AssetRevertType.MeshOnFilter, [0], "mesh"),
            new HolderMeta { type = AssetRevertType.ShaderProperty, childPath = [0] })));
        var calls = new List<string>();
        Load(f, "hero", calls);
        Assert.Equal(1, ABResManager.Instance.LoadedAssets["mesh"].refNum);

        // Freeing hero drops mesh from 1 to 0, and with depGC the same call then collects mesh as
        // well.
        ABResManager.Instance.GC(depGC: true);

        Assert.Empty(ABResManager.Instance.LoadedAssets);
        // This warning says that a returned resource is not in the resource list.
        Assert.DoesNotContain(f.Warnings, w => w.Contains("退还资源不在资源列表里"));
    }

    [Fact]
    public void IndexPathsAndNamePathsAreFoundFromTheRoot()
    {
        using var f = new BundleFixture();
        var root = f.World.Scene.Create("root");
        var a = f.World.Scene.Create("a", root);
        f.World.Scene.Create("x", a);
        var b = f.World.Scene.Create("b", a);
        var c = f.World.Scene.Create("c", b);
        var leaf = c.AddComponent<SpriteView>();

        // Under root, a is child 0; under a, x is child 0 and b is child 1; under b, c is child 0.
        // The sibling x is there so that an index differs from 0.
        Assert.Equal([0, 1, 0], ResourceUtils.GetCompnentIdxPath(leaf, root));
        // The name path leaves out the root but includes the component's own node.
        Assert.Equal("a/b/c", ResourceUtils.GetComponentPath(leaf, root));
        // A component on the root itself gives an empty path, the same form the records use for
        // the root.
        Assert.Empty(ResourceUtils.GetCompnentIdxPath(root.AddComponent<SpriteView>(), root));
        var outside = f.World.Scene.Create("elsewhere").AddComponent<SpriteView>();
        // Only the logged error matters here. It says that the component is not a child of the
        // root.
        ResourceUtils.GetComponentPath(outside, root);
        Assert.Contains(f.Errors, e => e.EndsWith("com不是root的子节点", StringComparison.Ordinal));
    }
}
