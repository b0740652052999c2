/*
 * Damages small archives and requires AssetArchive to answer with null and a logged error while
 * allocating at most 4 MiB. Sample builds a valid archive, the tests then falsify a size, plant a
 * picture with a huge chunk or change bytes at random, and AllocatedBy measures the read. Error
 * lines reach _errors through the World's log receiver, set in the constructor before any test
 * runs.
 */
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Core;
using Tamber.Platform.Layout;
using Tamber.Platform.Logging;

namespace Tamber.Platform.Tests.Archives;

/// <summary>Hostile archives end in an error line and no object, and never cost more memory than their bytes justify.</summary>
public sealed class ArchiveFuzzTests : IDisposable
{
    /// <summary>What reading a few KB may allocate at most: the container's own tables and a few buffers.</summary>
    private const long AllocationBound = 4 << 20;

    private readonly World _world = new();
    private readonly List<string> _errors = [];

    public ArchiveFuzzTests() => _world.Log.Receiver = (text, _, _) => _errors.Add(text);

    public void Dispose() => _world.Dispose();

    /// <summary>Text and a stored scene template: kinds whose decoding allocates only what their bytes hold.</summary>
    private static byte[] Sample()
    {
        var root = new TemplateNode("root");
        root.AddComponent(new RectBox { Width = 3, Height = 4 });
        root.AddChild(new TemplateNode("child"));
        var template = new SceneTemplate(root) { Name = "scene" };
        return ArchiveBytes.Archive(
            ("scene", "SceneTemplate", StoredKinds.Encode(template, new AssetRefs([template]))),
            ("text", AssetKinds.TextData, "some text"u8.ToArray()));
    }

    /// <summary>
    /// The claims are 1 GiB and the largest 32-bit value, both far above the bound, so a buffer
    /// sized by the claim would be noticed. The first two hit the text asset and the third the
    /// manifest.
    /// </summary>
    [Theory]
    [InlineData("assets/1", 1u << 30)]
    [InlineData("assets/1", uint.MaxValue)]
    [InlineData(ArchiveManifest.EntryName, 1u << 30)]
    public void ASizeClaimedBeyondTheDataFailsCleanlyWithoutAllocatingIt(string entry, uint claimed)
    {
        var bytes = ArchiveBytes.ClaimSize(Sample(), entry, claimed);

        var allocated = AllocatedBy(() =>
        {
            using var archive = AssetArchive.OpenMemory(bytes, "claims");
            // Either stage may refuse: a bad manifest can stop the opening, while a bad asset may
            // only show when it is loaded.
            Assert.True(archive == null || archive.Load<TextData>("text") == null);
        });

        Assert.InRange(allocated, 0, AllocationBound);
        Assert.Contains(_errors, e => e.Contains("'claims'", StringComparison.Ordinal) && e.Contains(entry, StringComparison.Ordinal));
    }

    [Fact]
    public void ABundleWhosePictureClaimsA512MiBChunkIsRefusedNamingItAndAllocatesNothingForIt()
    {
        // 512u << 20 is 536870912, the number the error must quote. The chunk begins at byte 33,
        // after the 8-byte PNG signature and the 25-byte header chunk.
        var png = Tests.Assets.CraftedPng.Make(16, 16, colourType: 6, dataLength: 512u << 20);
        var bytes = ArchiveBytes.Archive(("icon", AssetKinds.Texture, png), ("text", AssetKinds.TextData, "some text"u8.ToArray()));
        Texture? icon = null;
        TextData? text = null;

        var allocated = AllocatedBy(() =>
        {
            using var archive = AssetArchive.OpenMemory(bytes, "icons")!;
            icon = archive.Load<Texture>("icon");
            text = archive.Load<TextData>("text");
        });

        Assert.True(bytes.Length < 1024, $"a {bytes.Length}-byte bundle");
        Assert.Null(icon);
        // One refused picture must not stop the other asset in the same archive from loading.
        Assert.NotNull(text);
        Assert.InRange(allocated, 0, AllocationBound);
        Assert.Contains(_errors, e => e.Contains("'IDAT' chunk at byte 33 claims 536870912 bytes", StringComparison.Ordinal) && e.Contains("icon", StringComparison.Ordinal));
    }

    [Fact]
    public void MutatedArchivesNeverThrowNorAllocateBeyondTheBound()
    {
        var valid = Sample();
        // A fixed seed repeats the same mutations, so the round number in the failure message is
        // enough to find the input again.
        var random = new Random(20260);
        for (var round = 0; round < 400; round++)
        {
            var bytes = (byte[])valid.Clone();
            if (round % 4 == 0)
            {
                // A size field somewhere in a header set to a huge claim.
                var at = random.Next(bytes.Length - 4);
                // The offset leaves room for four bytes, and the value lies between 1 MiB and just
                // under 2 GiB.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), (uint)random.Next(1 << 20, int.MaxValue));
            }
            else
            {
                for (var k = random.Next(1, 5); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }
            // Every seventh round also cuts the end off, possibly down to nothing; round 28 gets
            // both a huge claim and a cut.
            if (round % 7 == 0) bytes = bytes[..random.Next(bytes.Length)];

            var allocated = AllocatedBy(() =>
            {
                using var archive = AssetArchive.OpenMemory(bytes, "mutated");
                // Null is a valid answer here; an exception from opening or loading would fail the
                // test.
                archive?.LoadAll();
            });

            Assert.True(allocated <= AllocationBound, $"round {round} allocated {allocated} bytes");
        }
    }

    private static long AllocatedBy(Action action)
    {
        // The counter belongs to the calling thread and only grows, so collections don't lower it.
        // Work that the action moved to another thread would not be counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
