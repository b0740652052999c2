using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Core;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Assets.Codecs;

public sealed class DataAssetCodecTests
{
    public enum Mode { Off = 0, On = 7 }

    public sealed class Entry
    {
        public Mode mode;
        public int[]? path;
        public List<string> words = [];
        public Color tint;
        public Vector2 offset;
        public Vector4 wind;
        public float weight;
        public Texture? picture;
    }

    public sealed class Record : DataAsset
    {
        public List<Entry> entries = [];
        public string? note;
        public byte[]? blob;
        public long stamp;
        public bool flag;
    }

    public sealed class Unsupported : DataAsset
    {
        public Dictionary<string, int> table = [];
    }

    public sealed class Before : DataAsset
    {
        public int dropped;
        public string kept = "";
    }

    public sealed class After : DataAsset
    {
        public string kept = "";
        public int added = 5;
    }

    public sealed class Retyped : DataAsset
    {
        public long kept;
    }

    [Fact]
    public void RegisteredDataAssetsRoundTripByTypeNameWithNullsAndReferences()
    {
        Assert.Equal("Tests.Record", StoredKinds.RegisterDataAsset<Record>("Tests.Record"));
        var texture = new Texture(1, 1, [9, 9, 9, 9]) { Name = "pic" };
        var record = new Record
        {
            Name = "holder",
            note = null,
            blob = [1, 2],
            stamp = long.MaxValue,
            flag = true,
            entries =
            {
                new Entry { mode = Mode.On, path = [0, 2], words = { "a", "b" }, tint = Color.Red, offset = new Vector2(1, 2), wind = new Vector4(1, 2, 3, 4), weight = 0.5f, picture = texture },
                new Entry { path = null, picture = new Texture(1, 1, new byte[4]) },
            },
        };

        using var world = new Platform.Core.World();
        var back = TestArchives.RoundTrip(record, texture);

        var r = Assert.IsType<Record>(back[0]);
        Assert.Equal(("holder", null, long.MaxValue, true), (r.Name, r.note, r.stamp, r.flag));
        Assert.Equal([1, 2], r.blob!);
        Assert.Equal(2, r.entries.Count);
        var e = r.entries[0];
        Assert.Equal((Mode.On, Color.Red, new Vector2(1, 2), new Vector4(1, 2, 3, 4), 0.5f), (e.mode, e.tint, e.offset, e.wind, e.weight));
        Assert.Equal([0, 2], e.path!);
        Assert.Equal(["a", "b"], e.words);
        Assert.Same(back[1], e.picture);
        Assert.Null(r.entries[1].path);
        Assert.Null(r.entries[1].picture);
    }

    [Fact]
    public void FieldsAreMatchedByNameSoTypesCanGrowAndShrink()
    {
        var stored = Store(new DataAssetCodec<Before>("Tests.Before"), new Before { Name = "x", dropped = 3, kept = "yes" });

        var after = Load(new DataAssetCodec<After>("Tests.After"), stored);

        Assert.Equal(("x", "yes", 5), (after.Name, after.kept, after.added));
    }

    [Fact]
    public void AFieldWhoseTypeChangedIsReportedByName()
    {
        var stored = Store(new DataAssetCodec<After>("Tests.After"), new After { kept = "text" });
        var e = Assert.Throws<InvalidDataException>(() => Load(new DataAssetCodec<Retyped>("Tests.Retyped"), stored));
        Assert.Contains("Retyped.kept", e.Message);
    }

    [Fact]
    public void ATypeWithAFieldThatCannotBeStoredIsRefusedAtRegistration()
    {
        var e = Assert.Throws<NotSupportedException>(() => StoredKinds.RegisterDataAsset<Unsupported>("Tests.Unsupported"));
        Assert.Contains("Unsupported.table", e.Message);
    }

    private static byte[] Store<T>(KindCodec<T> codec, T value) where T : class
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer)) codec.Write(writer, value, new AssetRefs());
        return buffer.ToArray();
    }

    private static T Load<T>(KindCodec<T> codec, byte[] stored) where T : class
    {
        var refs = new AssetRefs();
        var value = codec.Read(new BinaryReader(new MemoryStream(stored)), refs);
        refs.ResolveLinks();
        return value;
    }
}
