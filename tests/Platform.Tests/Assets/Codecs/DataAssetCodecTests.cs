/*
 * Checks how DataAsset types are stored field by field under their field names. One test registers
 * a type and sends it through an archive along with a texture it references. The tests on changed
 * types skip registration: Store writes with the codec of one type and Load reads the same bytes
 * with the codec of another, as if the class had changed in between. Before, After and Retyped
 * therefore share the field name Kept, and renaming it in one of them would defeat those tests.
 */
using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Core;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Assets.Codecs;

public sealed class DataAssetCodecTests
{
    /// <summary>
    /// On is 7 rather than 1, so storing the position of a member instead of its value would be
    /// noticed.
    /// </summary>
    public enum Mode { Off = 0, On = 7 }

    /// <summary>
    /// A plain class, not a DataAsset: it is stored inside the record that lists it and has no
    /// archive entry of its own.
    /// </summary>
    public sealed class Entry
    {
        public Mode Mode;
        public int[]? Path;
        public List<string> Words = [];
        public Color Tint;
        public Vector2 Offset;
        public Vector4 Wind;
        public float Weight;
        public Texture? Picture;
    }

    public sealed class Record : DataAsset
    {
        public List<Entry> Entries = [];
        public string? Note;
        public byte[]? Blob;
        public long Stamp;
        public bool Flag;
    }

    /// <summary>
    /// A dictionary is not a field type the codec can store, which the registration test needs.
    /// </summary>
    public sealed class Unsupported : DataAsset
    {
        public Dictionary<string, int> Table = [];
    }

    public sealed class Before : DataAsset
    {
        public int Dropped;
        public string Kept = "";
    }

    public sealed class After : DataAsset
    {
        public string Kept = "";
        /// <summary>
        /// The initial value shows what happens to a field missing from the stored bytes: it keeps
        /// its 5.
        /// </summary>
        public int Added = 5;
    }

    public sealed class Retyped : DataAsset
    {
        /// <summary>
        /// After stores Kept as a string, so reading it as a long has to fail.
        /// </summary>
        public long Kept;
    }

    [Fact]
    public void RegisteredDataAssetsRoundTripByTypeNameWithNullsAndReferences()
    {
        // Registration comes first because the archive finds the codec by this name, which the
        // call also returns.
        Assert.Equal("Tests.Record", StoredKinds.RegisterDataAsset<Record>("Tests.Record"));
        var texture = new Texture(1, 1, [9, 9, 9, 9]) { Name = "pic" };
        var record = new Record
        {
            Name = "holder",
            Note = null,
            Blob = [1, 2],
            Stamp = long.MaxValue,
            Flag = true,
            Entries =
            {
                new Entry { Mode = Mode.On, Path = [0, 2], Words = { "a", "b" }, Tint = Color.Red, Offset = new Vector2(1, 2), Wind = new Vector4(1, 2, 3, 4), Weight = 0.5f, Picture = texture },
                new Entry { Path = null, Picture = new Texture(1, 1, new byte[4]) },
            },
        };

        using var world = new Platform.Core.World();
        // Only the first entry's picture is passed along. The second entry's texture is outside
        // the set, so its Picture comes back null.
        var back = TestArchives.RoundTrip(record, texture);

        var r = Assert.IsType<Record>(back[0]);
        Assert.Equal(("holder", null, long.MaxValue, true), (r.Name, r.Note, r.Stamp, r.Flag));
        Assert.Equal([1, 2], r.Blob!);
        Assert.Equal(2, r.Entries.Count);
        var e = r.Entries[0];
        Assert.Equal((Mode.On, Color.Red, new Vector2(1, 2), new Vector4(1, 2, 3, 4), 0.5f), (e.Mode, e.Tint, e.Offset, e.Wind, e.Weight));
        Assert.Equal([0, 2], e.Path!);
        Assert.Equal(["a", "b"], e.Words);
        Assert.Same(back[1], e.Picture);
        Assert.Null(r.Entries[1].Path);
        Assert.Null(r.Entries[1].Picture);
    }

    [Fact]
    public void FieldsAreMatchedByNameSoTypesCanGrowAndShrink()
    {
        var stored = Store(new DataAssetCodec<Before>("Tests.Before"), new Before { Name = "x", Dropped = 3, Kept = "yes" });

        var after = Load(new DataAssetCodec<After>("Tests.After"), stored);

        // Dropped has no match in After and is skipped without disturbing Kept, whose "yes" is
        // found by name although it was stored second.
        Assert.Equal(("x", "yes", 5), (after.Name, after.Kept, after.Added));
    }

    [Fact]
    public void AFieldWhoseTypeChangedIsReportedByName()
    {
        var stored = Store(new DataAssetCodec<After>("Tests.After"), new After { Kept = "text" });
        var e = Assert.Throws<InvalidDataException>(() => Load(new DataAssetCodec<Retyped>("Tests.Retyped"), stored));
        // The message names the type being read, not the one that wrote the bytes.
        Assert.Contains("Retyped.Kept", e.Message);
    }

    [Fact]
    public void ATypeWithAFieldThatCannotBeStoredIsRefusedAtRegistration()
    {
        // The refusal comes from registration itself, before any instance exists, and names the
        // field at fault.
        var e = Assert.Throws<NotSupportedException>(() => StoredKinds.RegisterDataAsset<Unsupported>("Tests.Unsupported"));
        Assert.Contains("Unsupported.Table", e.Message);
    }

    /// <summary>
    /// The reference set is empty, which suffices because the types stored this way have no asset
    /// fields. The inner using ends the writer before the bytes are copied out.
    /// </summary>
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
        // Links are resolved only after the whole value has been read, so a codec must not count
        // on referenced assets during Read.
        refs.ResolveLinks();
        return value;
    }
}
