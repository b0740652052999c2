/*
 * Sends assets and scene templates through their codecs and an in-memory archive, then compares
 * what comes back. RoundTrip returns the objects in the order they were passed, so back[i] is the
 * i-th argument. A reference is stored as the position of its target among the entries and becomes
 * an object again at linking; a target outside the set is stored as none. The constructor collects
 * error lines from the World's log in _errors, which the linking tests expect to be empty or to
 * hold one exact complaint.
 */
using System.Numerics;
using System.Text;
using Tamber.Platform.Animation;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Core;
using Tamber.Platform.Layout;
using Tamber.Platform.Logging;
using Tamber.Platform.Physics;
using Tamber.Platform.Rendering;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Archives;

public sealed class StoredKindsArchiveTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance for each test case and disposes it afterwards, so
    /// neither the World nor the collected errors carry over.
    /// </summary>
    private readonly World _world = new();
    private readonly List<string> _errors = [];

    /// <summary>
    /// Keeps error lines only, so that other log output cannot upset the checks on _errors.
    /// </summary>
    public StoredKindsArchiveTests() => _world.Log.Receiver = (text, _, kind) => { if (kind == Tamber.Platform.Logging.LogKind.Error) _errors.Add(text); };

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Four pixels of four bytes, valued 0, 15, 30 up to 225: all sixteen differ, so a swapped or
    /// shifted byte shows.
    /// </summary>
    private static Texture Checker() => new(2, 2, [.. Enumerable.Range(0, 16).Select(i => (byte)(i * 15))]) { Name = "checker" };

    [Fact]
    public void EveryAssetKindRoundTripsWithItsReferencesInsideTheSet()
    {
        var texture = Checker();
        var sprite = new SpriteFrame { Name = "icon", Texture = texture, Rect = new RectF(0, 1, 2, 1), Pivot = new Vector2(0.25f, 1) };
        var shader = new ShaderProgram("Game/Water", "mainTexture", "waveSpeed");
        var material = new Material(shader) { Name = "water" };
        material.SetColor("color", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        material.SetFloat("waveSpeed", 1.5f);
        material.SetVector("wind", new Vector4(1, 2, 3, 4));
        material.SetTexture("mainTexture", texture);
        // A slot that is set but empty must stay distinct from one that was never set; the
        // ContainsKey check below relies on this.
        material.SetTexture("detail", null);
        material.SetTextureScale("mainTexture", new Vector2(2, 2));
        material.SetTextureOffset("mainTexture", new Vector2(0.5f, 0.25f));
        var mesh = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], "tri");
        var graph = new AnimationGraph("door", "closed", "open");
        var font = new FontData("body", [0, 1, 0, 0, 9]);
        var video = new VideoData("intro", [1, 2, 3]);
        var atlas = new SkeletonAtlas { Name = "hero_atlas" };
        // The null must keep its place in the list, so the loaded atlas is compared with exactly
        // [m, null].
        atlas.Materials.AddRange([material, null]);
        var skeleton = new SkeletonData("hero", Encoding.UTF8.GetBytes("{\"bones\":[]}"));
        skeleton.Atlases.Add(atlas);

        // Referenced objects stand before those that use them here, for example the texture at 0
        // and the sprite at 1. The indexes below follow this order, so a new argument belongs at
        // the end.
        var back = TestArchives.RoundTrip(texture, sprite, shader, material, mesh, graph, font, video, atlas, skeleton);

        var t = Assert.IsType<Texture>(back[0]);
        Assert.Equal(("checker", 2, 2), (t.Name, t.Width, t.Height));
        Assert.Equal(texture.Pixels, t.Pixels);

        var s = Assert.IsType<SpriteFrame>(back[1]);
        // Same, not Equal: the reference must lead to the one loaded texture, not to a second copy
        // with equal pixels.
        Assert.Same(t, s.Texture);
        Assert.Equal((sprite.Name, sprite.Rect, sprite.Pivot), (s.Name, s.Rect, s.Pivot));

        var sh = Assert.IsType<ShaderProgram>(back[2]);
        Assert.Equal(shader.Properties, sh.Properties);

        var m = Assert.IsType<Material>(back[3]);
        Assert.Equal("water", m.Name);
        Assert.Same(sh, m.Shader);
        Assert.Equal(material.GetColor("color"), m.GetColor("color"));
        Assert.Equal(1.5f, m.GetFloat("waveSpeed"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("wind"));
        Assert.Same(t, m.GetTexture("mainTexture"));
        Assert.True(m.Textures.ContainsKey("detail"));
        Assert.Equal(new Vector2(2, 2), m.GetTextureScale("mainTexture"));
        Assert.Equal(new Vector2(0.5f, 0.25f), m.GetTextureOffset("mainTexture"));

        var me = Assert.IsType<MeshData>(back[4]);
        Assert.Equal(mesh.Vertices, me.Vertices);
        Assert.Equal(mesh.Triangles, me.Triangles);
        Assert.Equal(mesh.Uvs, me.Uvs);

        Assert.Equal(["closed", "open"], Assert.IsType<AnimationGraph>(back[5]).States);
        Assert.Equal(font.TrueType, Assert.IsType<FontData>(back[6]).TrueType);
        Assert.Equal("intro", back[7].Name);
        Assert.Equal(video.Bytes, Assert.IsType<VideoData>(back[7]).Bytes);

        var at = Assert.IsType<SkeletonAtlas>(back[8]);
        Assert.Equal([m, null], at.Materials);
        var sk = Assert.IsType<SkeletonData>(back[9]);
        Assert.Equal("{\"bones\":[]}", sk.Text);
        Assert.Same(at, Assert.Single(sk.Atlases));
    }

    [Fact]
    public void ATemplateRoundTripsWithEveryComponentKindAndTheirReferences()
    {
        var texture = Checker();
        var sprite = SpriteFrame.Whole(texture, "icon");
        var material = new Material { Name = "mat" };
        var mesh = new MeshData([Vector3.Zero], [], name: "point");
        var graph = new AnimationGraph("door", "closed", "open");
        var root = new TemplateNode("root") { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(4, 5, 6) };
        root.AddComponent(new RectBox { Width = 10, Height = 20, FillScreen = true });
        // Enabled is turned off here and Active on the child below, so that a flag that was not
        // stored would show.
        root.AddComponent(new TextureView { Texture = texture, Tint = Color.Red, Enabled = false });
        root.AddComponent(new UiImageView { Sprite = sprite, Color = Color.Yellow });
        var child = root.AddChild("child");
        child.Active = false;
        child.AddComponent(new SpriteView { Sprite = sprite, Tint = Color.Black });
        // AddComponent returns the component it was given, which lets its material list be filled
        // in place. The null comes first to show that an empty slot does not shift the material
        // after it.
        child.AddComponent(new MeshView()).SharedMaterials.AddRange([null, material]);
        child.AddComponent(new MeshSlot { SharedMesh = mesh });
        child.AddComponent(new MeshHitShape { SharedMesh = mesh });
        child.AddComponent(new SkinnedMeshView { SharedMesh = mesh }).SharedMaterials.Add(material);
        child.AddComponent(new AnimationPlayer { Graph = graph });
        root.AddChild("second");

        // The template comes first: its references point forwards.
        var back = TestArchives.RoundTrip(new SceneTemplate(root), texture, sprite, material, mesh, graph);

        var r = Assert.IsType<SceneTemplate>(back[0]).Root;
        var (t, s, m, me, g) = ((Texture)back[1], (SpriteFrame)back[2], (Material)back[3], (MeshData)back[4], (AnimationGraph)back[5]);
        // Active was not set on the root, so the final true checks that an untouched flag survives
        // too.
        Assert.Equal(("root", new Vector3(1, 2, 3), new Vector3(4, 5, 6), true), (r.Name, r.LocalPosition, r.LocalScale, r.Active));
        Assert.Equal(["child", "second"], r.Children.Select(c => c.Name));
        var box = r.GetComponent<RectBox>()!;
        Assert.Equal((10f, 20f, true), (box.Width, box.Height, box.FillScreen));
        var view = r.GetComponent<TextureView>()!;
        Assert.Equal((t, Color.Red, false), (view.Texture, view.Tint, view.Enabled));
        Assert.Equal((s, Color.Yellow), (r.GetComponent<UiImageView>()!.Sprite, r.GetComponent<UiImageView>()!.Color));

        var c = r.GetChild(0);
        Assert.False(c.Active);
        Assert.Equal((s, Color.Black), (c.GetComponent<SpriteView>()!.Sprite, c.GetComponent<SpriteView>()!.Tint));
        Assert.Equal([null, m], c.GetComponent<MeshView>()!.SharedMaterials);
        Assert.Same(me, c.GetComponent<MeshSlot>()!.SharedMesh);
        Assert.Same(me, c.GetComponent<MeshHitShape>()!.SharedMesh);
        Assert.Same(me, c.GetComponent<SkinnedMeshView>()!.SharedMesh);
        Assert.Equal([m], c.GetComponent<SkinnedMeshView>()!.SharedMaterials);
        Assert.Same(g, c.GetComponent<AnimationPlayer>()!.Graph);
        // No state is set on the player above; "closed" is the first state the graph was given.
        Assert.Equal("closed", c.GetComponent<AnimationPlayer>()!.State);
    }

    [Fact]
    public void ReferencesToObjectsOutsideTheSetAreStoredAsNone()
    {
        var stripped = Checker();
        var sprite = SpriteFrame.Whole(stripped, "icon");
        var material = new Material(new ShaderProgram("Game/Stripped"));
        material.SetTexture("mainTexture", stripped);
        var root = new TemplateNode("root");
        root.AddComponent(new UiImageView { Sprite = SpriteFrame.Whole(stripped) });

        // Neither the texture, the shader nor the second sprite is passed, so each reference to
        // them has no entry to point at.
        var back = TestArchives.RoundTrip(sprite, material, new SceneTemplate(root));

        Assert.Null(((SpriteFrame)back[0]).Texture);
        var m = (Material)back[1];
        Assert.Null(m.Shader);
        // Only the value is lost: the material still knows the property name.
        Assert.True(m.HasProperty("mainTexture"));
        Assert.Null(m.GetTexture("mainTexture"));
        Assert.Null(((SceneTemplate)back[2]).Root.GetComponent<UiImageView>()!.Sprite);
        // A reference dropped while storing is normal and must stay quiet, unlike the bad entry
        // number in the next test.
        Assert.Empty(_errors);
    }

    [Fact]
    public void AReferenceToAnEntryOfAnotherKindReadsAsNoneAndOnePastTheEndIsLogged()
    {
        var mesh = new MeshData([], [], name: "m");
        // Entries are numbered from 0, so the mesh is entry 0. The first sprite points at it
        // although it wants a Texture; the second asks for entry 7 when only 0 to 2 exist.
        var stored = ArchiveBytes.Archive(
            ("m", "MeshData", StoredKinds.Encode(mesh, new AssetRefs([mesh]))),
            ("wrongKind", "SpriteFrame", SpriteBytes(textureAt: 0)),
            ("pastTheEnd", "SpriteFrame", SpriteBytes(textureAt: 7)));
        using var archive = AssetArchive.OpenMemory(stored, "refs")!;

        var all = archive.LoadAll();

        // A failed link costs the reference, not the object: both sprites still load.
        Assert.Equal(3, all.Count);
        Assert.Null(((SpriteFrame)all[1]).Texture);
        Assert.Null(((SpriteFrame)all[2]).Texture);
        // Single also proves that the reference to the wrong kind logged no error.
        var error = Assert.Single(_errors);
        Assert.Contains("'pastTheEnd' cannot be linked", error);
        Assert.Contains("entry 7 of 3", error);
    }

    [Fact]
    public void AnObjectLoadedAloneBringsTheEntriesItReferences()
    {
        var texture = Checker();
        var sprite = SpriteFrame.Whole(texture, "icon");
        using var archive = AssetArchive.OpenMemory(TestArchives.Build(sprite, texture), "single")!;

        var loaded = archive.Load<SpriteFrame>("icon")!;

        // Loading the texture by name and following the sprite's reference must end at the same
        // instance, so the archive may not decode a second copy.
        Assert.Same(archive.Load<Texture>("checker"), loaded.Texture);
    }

    [Fact]
    public void LoadingOffTheMainThreadLinksTheSameWay()
    {
        var texture = Checker();
        var root = new TemplateNode("root");
        root.AddComponent(new TextureView { Texture = texture });
        // The template is entry 0 and its texture entry 1, so the link points forwards to an entry
        // that comes later.
        using var archive = AssetArchive.OpenMemory(TestArchives.Build(new SceneTemplate(root), texture), "async")!;

        var operation = archive.LoadAllAsync();
        Wait.Until(() => operation.IsDone, "the archive to load");

        var template = (SceneTemplate)operation.Assets[0];
        Assert.Same(operation.Assets[1], template.Root.GetComponent<TextureView>()!.Texture);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Each row gives a kind, a piece of the expected message and the bytes of one bad entry. In
    /// order: a mesh announcing 1,000,000 vertices with no data behind the count; a mesh with
    /// triangle indexes 0, 1, 2 but no vertices; a font that stops after its name; a video of
    /// length 0 followed by four extra bytes; and a template with a component kind that is not
    /// registered.
    /// </summary>
    public static TheoryData<string, string, Action<BinaryWriter>> Damaged => new()
    {
        { "MeshData", "larger than", w => { w.Write("m"); w.Write(1_000_000); } },
        { "MeshData", "outside its", w => { w.Write("m"); w.Write(0); w.Write(3); w.Write(0); w.Write(1); w.Write(2); w.Write(0); } },
        { "FontData", "cut short", w => w.Write("f") },
        { "VideoData", "bytes after its end", w => { w.Write("v"); w.Write(0); w.Write(0); } },
        { "SceneTemplate", "unknown kind 'Ghost'", w => { w.Write("t"); w.Write("root"); w.Write(true); w.Write(Vector3.Zero); w.Write(Vector3.One); w.Write(1); w.Write("Ghost"); w.WriteBlock([]); w.Write(0); } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedEntriesFailWithAClearError(string kind, string expected, Action<BinaryWriter> write)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the bytes are taken, so that nothing stays in its
        // buffer. That closes the stream too, but MemoryStream.ToArray still works then.
        using (var w = new BinaryWriter(buffer)) write(w);
        // Decode is called without an archive, so the exception reaches the test instead of
        // passing through a load.
        var e = Assert.Throws<InvalidDataException>(() => AssetCodecs.Find(kind)!.Decode(buffer.ToArray(), "x"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AKindNameCannotBeTakenTwiceAndArchivesSeeEveryStoredAssetKind()
    {
        // This codec claims the name SpriteFrame for MeshData, and the message must name the
        // disputed kind.
        var e = Assert.Throws<InvalidOperationException>(() => StoredKinds.Register(new OtherSpriteCodec()));
        Assert.Contains("SpriteFrame", e.Message);
        // Registering the same codec type again for its own kind is allowed and must not throw.
        StoredKinds.Register(new SpriteFrameCodec());
        Assert.Contains("SpriteFrame", AssetCodecs.Kinds);
        Assert.Contains("Texture", AssetCodecs.Kinds);
        // SpriteView is stored as a component inside templates, so it must not be offered as a
        // kind of archive entry.
        Assert.DoesNotContain("SpriteView", AssetCodecs.Kinds);
        Assert.Null(AssetCodecs.Find("SpriteView"));
    }

    [Fact]
    public void ACopyKeepsReferencesToAnyAsset()
    {
        var outside = Checker();
        // No set of entries is involved in a copy, so the reference stays on the very same
        // texture, where an archive would have stored none.
        var copy = StoredKinds.Copy(new SpriteFrame { Texture = outside, Rect = new RectF(0, 0, 1, 1) });
        Assert.Same(outside, copy.Texture);
    }

    /// <summary>
    /// Only its kind name and value type matter, as registration has to fail before anything is
    /// written or read with it.
    /// </summary>
    private sealed class OtherSpriteCodec : KindCodec<MeshData>
    {
        public override string Kind => "SpriteFrame";
        public override void Write(BinaryWriter writer, MeshData value, AssetRefs refs) { }
        public override MeshData Read(BinaryReader reader, AssetRefs refs) => new([], []);
    }

    /// <summary>
    /// Writes a sprite entry by hand in the order name, texture entry number, rectangle, pivot.
    /// This allows entry numbers that encoding a real sprite would not give, such as 7 in a set of
    /// three. If the stored layout of sprites changes, this has to change with it.
    /// </summary>
    private static byte[] SpriteBytes(int textureAt)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            w.Write("s");
            w.Write(textureAt);
            w.Write(new RectF(0, 0, 1, 1));
            w.Write(Vector2.Zero);
        }
        return buffer.ToArray();
    }
}
