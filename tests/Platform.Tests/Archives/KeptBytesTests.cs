/*
 * Checks when the memory behind a loaded text asset may be read. LoadText closes its archive
 * before it returns, so every later read of a TextData must work without the archive. Destroying
 * the object or disposing the World then turns reads into ObjectDisposedException, while strings
 * and arrays taken earlier stay intact. The last test leaves archives aside and drives HeldMemory
 * directly from two tasks, to pin the order of a read and a give-back.
 */
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Archives;

/// <summary>A text asset's bytes live in a pooled array it holds: they must never be read once that array has gone back.</summary>
public sealed class KeptBytesTests
{
    // Past the large-object threshold, as the bundles whose arrays are pooled.
    private const int Size = 256 * 1024;

    /// <summary>
    /// Fills the whole entry with one byte value, so a single foreign byte from another asset's
    /// array makes the caller's comparison fail.
    /// </summary>
    private static TextData LoadText(byte fill, string name)
    {
        using var archive = AssetArchive.OpenMemory(ArchiveBytes.Archive((name, AssetKinds.TextData, Enumerable.Repeat(fill, Size).ToArray())), name)!;
        return Assert.IsType<TextData>(Assert.Single(archive.LoadAll()));
    }

    [Fact]
    public void TheBytesOutliveTheArchiveAndGoBackWhenTheWorldEnds()
    {
        var world = new World();
        TextData first;
        try
        {
            first = LoadText((byte)'a', "first");
            // The four others are filled with 'b' to 'e', so each asset differs from the first and
            // from its neighbours.
            var others = Enumerable.Range(0, 4).Select(i => LoadText((byte)('b' + i), "other" + i)).ToList();

            Assert.Equal(new string('a', Size), first.Text);
            Assert.Equal(Size, first.ByteSize);
            Assert.All(others, (o, i) => Assert.Equal(new string((char)('b' + i), Size), o.Text));
            Assert.Equal(5, HeldMemory.Of(world).Count);
        }
        finally
        {
            world.Dispose();
        }

        // Disposing the World is the only release here, since no asset was destroyed, yet the
        // count must fall from 5 to 0.
        Assert.Equal(0, HeldMemory.Of(world).Count);
        var error = Assert.Throws<ObjectDisposedException>(() => first.Bytes);
        Assert.Contains("its World has ended", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ADestroyedObjectsReadsFailWhileTheNextOwnerOfItsArrayReadsItsOwnBytes()
    {
        using var world = new World();
        var copied = LoadText((byte)'x', "copied");
        // Taken before Destroy, as is the string below; both are compared after the arrays have
        // been filled again.
        var copy = copied.Bytes;
        var destroyed = LoadText((byte)'a', "destroyed");
        var text = destroyed.Text;
        copied.Destroy();
        destroyed.Destroy();

        // Both arrays are back in the pool; the next loads of the same size take them again.
        var next = LoadText((byte)'b', "next");
        var after = LoadText((byte)'c', "after");

        // These would read 'b' or 'c' if Bytes had handed out the pooled array itself and a later
        // load had reused it.
        Assert.All(copy, b => Assert.Equal((byte)'x', b));
        Assert.Equal(new string('a', Size), text);
        Assert.Throws<ObjectDisposedException>(() => destroyed.Text);
        Assert.Throws<ObjectDisposedException>(() => destroyed.Bytes);
        Assert.Throws<ObjectDisposedException>(() => copied.Bytes);
        Assert.All(next.Bytes, b => Assert.Equal((byte)'b', b));
        Assert.Equal(new string('c', Size), after.Text);
        Assert.Equal(1, HeldMemory.Of(world).Count);
    }

    [Fact]
    public async Task GivingBackWaitsForAReadThatHasBegun()
    {
        using var world = new World();
        var bytes = PooledBytes.Rent(16);
        bytes.Buffer.AsSpan(0, 16).Fill(7);
        var held = HeldMemory.Of(world).Keep(bytes);
        // The reader sets the first event once it is inside the callback, and stays there until
        // the test sets the second.
        using var reading = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();

        var reader = Task.Run(() => held.Read(span =>
        {
            reading.Set();
            Assert.True(release.Wait(Wait.Limit));
            return span.ToArray();
        }));
        // Without this wait the give-back could start before the read does, and the test would
        // prove nothing.
        Assert.True(reading.Wait(Wait.Limit));
        var giveBack = Task.Run(() => held.GiveBack("the test ended it"));

        // A give-back that did not wait for the read would end in this time; one that waits cannot.
        Assert.NotSame(giveBack, await Task.WhenAny(giveBack, Task.Delay(200)));
        release.Set();
        Assert.All(await reader.WaitAsync(Wait.Limit), b => Assert.Equal(7, b));
        await giveBack.WaitAsync(Wait.Limit);
        Assert.True(held.IsGivenBack);
        // The reason passed to GiveBack has to come back in the message of a later read.
        var error = Assert.Throws<ObjectDisposedException>(held.ToArray);
        Assert.Contains("the test ended it", error.Message, StringComparison.Ordinal);
    }
}
