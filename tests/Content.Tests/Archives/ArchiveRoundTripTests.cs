using System.Numerics;
using System.Text;
using Tamber.Content.Archives;
using Tamber.Content.Models;
using Tamber.Content.Payloads;
using Tamber.Platform.Animation;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Layout;
using Tamber.Platform.Physics;
using Tamber.Platform.Rendering;
using Tamber.Shell.Bundles;
using Encoder = Tamber.Shell.Bundles.Encoder;

namespace Tamber.Content.Tests.Archives;

public sealed class ArchiveRoundTripTests
{
    [Fact]
    public void EveryAssetKindSurvivesWritingEncryptingDecodingAndLoading()
    {
        using var folder = new TempFolder();
        var pair = Samples.KeyPair.Value;
        folder.Write("package/resources/pub_rsa.txt", Encoding.ASCII.GetBytes(pair.PublicKey));
        var writer = new AssetArchiveWriter();
        writer.AddFile(folder.Write("src/Logo Big.png", Samples.Png(5, 3)));
        writer.AddFile(folder.Write("src/click.wav", Samples.Wav(100, -100, 32767, -32768)));
        writer.AddFile(folder.Write("src/strings.txt", Encoding.UTF8.GetBytes("开始 start")));
        writer.Add("empty", AssetKinds.TextData, []);
        var stored = AddEngineKinds(writer);
        var glb = GlbWriter.Write(GemMesh.Make(Vector4.One, Vector4.UnitW));
        writer.AddFile(folder.Write("src/gem.glb", glb));
        byte[] mp4 = [0, 0, 0, 8, .. "ftyp"u8];
        writer.AddFile(folder.Write("src/trailer.mp4", mp4));
        Assert.Equal(AssetCodecs.Kinds.Order(), writer.Entries.Select(e => e.Kind).Distinct().Order());

        var payload = PayloadWriter.Encrypt(writer.ToBytes(), PayloadWriter.NewTextKey(), pair.PrivateKey);

        using var world = new World(new WorldOptions { PackagePath = folder.Combine("package") });
        Encoder.InitDecoder();
        var request = AESDecodeThread.AddRequest(payload, "roundtrip.ab");
        AESDecodeThread.Decode(request);
        var plain = request.decodedData!;
        using var archive = AssetArchive.OpenMemory(plain.Buffer, plain.Length, "roundtrip.ab", plain)!;

        Assert.Equal(["Logo Big", "click", "strings", "empty"], archive.AssetNames.Take(4));
        var texture = archive.Load<Texture>("logo big")!;
        Assert.Equal((5, 3), (texture.Width, texture.Height));
        Assert.Equal(Samples.Rgba(5, 3), texture.Pixels);
        var clip = archive.Load<SoundClip>("click")!;
        Assert.Equal((2, 22050), (clip.Channels, clip.SampleRate));
        Assert.Equal([100 / 32768f, -100 / 32768f, 32767 / 32768f, -1f], clip.Samples);
        Assert.Equal("开始 start", archive.Load<TextData>("strings")!.Text);
        Assert.Empty(archive.Load<TextData>("empty")!.Bytes);
        Assert.Equal(glb, archive.Load<ModelData>("gem")!.Bytes);
        Assert.Equal(mp4, archive.Load<VideoData>("trailer")!.Bytes);
        CheckEngineKinds(archive, stored, texture);
    }

    /// <summary>One object of every stored kind, referring to each other and to the texture entry (position 0).</summary>
    private static Asset[] AddEngineKinds(AssetArchiveWriter writer)
    {
        // Its pixels are never stored. It stands at position 0 of the references, so what points
        // to it here points to the 5 by 3 "Logo Big" texture after loading.
        var texturePlaceholder = new Texture(1, 1, new byte[4]);
        var sprite = new SpriteFrame { Name = "icon", Texture = texturePlaceholder, Rect = new RectF(1, 0, 2, 3) };
        var shader = new ShaderProgram("Game/Water", "mainTexture");
        var material = new Material(shader) { Name = "water" };
        material.SetTexture("mainTexture", texturePlaceholder);
        material.SetTextureOffset("mainTexture", new Vector2(0.5f, 0));
        var mesh = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], name: "tri");
        var atlas = new SkeletonAtlas { Name = "hero_atlas", Materials = { material } };
        var skeleton = new SkeletonData("hero", "{}"u8.ToArray()) { Atlases = { atlas } };
        var root = new TemplateNode("door");
        root.AddComponent(new UiImageView { Sprite = sprite });
        root.AddComponent(new RectBox { Width = 4, Height = 5 });
        root.AddComponent(new TextureView { Texture = texturePlaceholder });
        var leaf = root.AddChild("leaf");
        // The leaf carries the components that refer to sprite, material, mesh and graph, several
        // of them to the same mesh, so shared references are covered too.
        leaf.AddComponent(new SpriteView { Sprite = sprite });
        leaf.AddComponent(new MeshView()).SharedMaterials.Add(material);
        leaf.AddComponent(new MeshSlot { SharedMesh = mesh });
        leaf.AddComponent(new MeshHitShape { SharedMesh = mesh });
        leaf.AddComponent(new SkinnedMeshView { SharedMesh = mesh }).SharedMaterials.Add(material);
        var graph = new AnimationGraph("door_states", "shut", "open");
        leaf.AddComponent(new AnimationPlayer { Graph = graph });
        var holder = new AssetHolder { Name = "door_holder" };
        holder.holdList.Add(new HolderMeta { type = AssetRevertType.MeshOnFilter, childPath = [0], paramList = { "rocks" } });
        Asset[] objects =
        [
            sprite, shader, material, mesh, atlas, skeleton, new SceneTemplate(root), graph,
            new FontData("body", [0, 1, 0, 0]), new VideoData("intro", [9]), holder,
        ];
        // The list mirrors the archive's order: the placeholder for entry 0, three fillers for
        // entries 1 to 3, then the objects from 4, which puts the sprite at 4 and the material at
        // 6. It is complete before encoding starts, so the template at 10 can refer to the graph
        // at 11.
        var refs = new AssetRefs([texturePlaceholder, new TextData([]), new TextData([]), new TextData([]), .. objects]);
        // Must add in the order of the list above, or the stored positions would point to other
        // entries.
        foreach (var obj in objects)
            writer.Add(obj.Name, StoredKinds.ForType(obj.GetType())!.Kind, StoredKinds.Encode(obj, refs));
        return objects;
    }

    private static void CheckEngineKinds(AssetArchive archive, Asset[] stored, Texture texture)
    {
        var sprite = archive.Load<SpriteFrame>("icon")!;
        Assert.Same(texture, sprite.Texture);
        var material = archive.Load<Material>("water")!;
        Assert.Same(archive.Load<ShaderProgram>("Game/Water"), material.Shader);
        Assert.Same(texture, material.GetTexture("mainTexture"));
        Assert.Same(material, archive.Load<SkeletonData>("hero")!.Atlases[0]!.Materials[0]);
        var door = archive.Load<SceneTemplate>("door")!.Root;
        Assert.Same(sprite, door.GetComponent<UiImageView>()!.Sprite);
        Assert.Same(archive.Load<MeshData>("tri"), door.GetChild(0).GetComponent<MeshHitShape>()!.SharedMesh);
        Assert.Same(archive.Load<AnimationGraph>("door_states"), door.GetChild(0).GetComponent<AnimationPlayer>()!.Graph);
        Assert.Equal([9], archive.Load<VideoData>("intro")!.Bytes);
        Assert.Equal([0], Assert.Single(archive.Load<AssetHolder>("door_holder")!.holdList).childPath!);
        Assert.Equal(stored.Select(o => o.GetType()), archive.LoadAll().Skip(4).Take(stored.Length).Select(o => o.GetType()));
    }

    /// <summary>
    /// Covers a duplicate name, a picture that cannot be read and an unknown kind, and then shows
    /// that the refused entries left no trace.
    /// </summary>
    [Fact]
    public void TheWriterRefusesWhatWouldFailInTheGame()
    {
        using var folder = new TempFolder();
        var writer = new AssetArchiveWriter();
        writer.AddFile(folder.Write("a/logo.png", Samples.Png(1, 1)));

        // "LOGO" clashes with "logo" because names of one kind are compared without case. The
        // message must name the file, so that the user can find it.
        var duplicate = Assert.Throws<InvalidDataException>(() => writer.AddFile(folder.Write("b/LOGO.png", Samples.Png(1, 1))));
        Assert.Contains("b/LOGO.png", duplicate.Message);
        var broken = Assert.Throws<InvalidDataException>(() => writer.AddFile(folder.Write("broken.png", [1, 2, 3])));
        Assert.Contains("broken.png", broken.Message);
        Assert.Throws<ArgumentException>(() => writer.Add("x", "NoSuchKind", []));

        // The same name is accepted for another kind, here text beside a picture. The count of 2
        // covers these two entries and none of the refused ones.
        writer.AddFile(folder.Write("b/logo.txt", [65]));
        Assert.Equal(2, writer.Count);
    }
}
