/*
 * Follows an AssetArchive through its life: opened from memory, an owned buffer or a path, loaded
 * by name and kind, and closed with its objects kept or destroyed. Bad input is answered with null
 * and an error line, which the constructor routes from the World's log into _errors. The
 * asynchronous test registers its own codec to see which thread decodes and which one finishes.
 */
using System.Collections;
using System.Text;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Routines;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Tests.Archives;

public sealed class AssetArchiveTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<string> _errors = [];

    public AssetArchiveTests() => _world.Log.Receiver = (text, _, _) => _errors.Add(text);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Two assets share the name "logo" and differ in kind, so a lookup by name alone could not
    /// tell them apart.
    /// </summary>
    private static byte[] Sample() => ArchiveBytes.Archive(
        ("logo", AssetKinds.Texture, ArchiveBytes.Bmp(3, 2, 200, 10, 30)),
        ("click", AssetKinds.SoundClip, ArchiveBytes.Wav(8000, 0, 16384, -16384)),
        ("logo", AssetKinds.TextData, "语言 text"u8.ToArray()));

    /// <summary>
    /// Each entry breaks a different condition. The asset without a kind points at the manifest's
    /// own entry, which exists, so only the kind is missing. Cutting the sample to 200 bytes drops
    /// the zip directory, which sits at the end of the file.
    /// </summary>
    public static TheoryData<string, byte[]> NotArchives() => new()
    {
        { "random bytes", Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray() },
        { "empty", [] },
        { "zip without manifest", ArchiveBytes.Zip(("a.txt", [1, 2])) },
        { "manifest not json", ArchiveBytes.Manifest("{nope") },
        { "other format", ArchiveBytes.Manifest("""{"format":"other","version":1,"assets":[]}""") },
        { "newer version", ArchiveBytes.Manifest("""{"format":"tamber-archive","version":2,"assets":[]}""") },
        { "missing entry", ArchiveBytes.Manifest("""{"format":"tamber-archive","version":1,"assets":[{"name":"a","kind":"TextData","entry":"assets/a"}]}""") },
        { "asset without kind", ArchiveBytes.Manifest("""{"format":"tamber-archive","version":1,"assets":[{"name":"a","entry":"tamber-archive.json"}]}""") },
        { "truncated", Sample()[..200] },
    };

    [Theory]
    [MemberData(nameof(NotArchives))]
    public void BytesThatAreNoArchiveGiveNullAndAnErrorNamingTheSource(string what, byte[] bytes)
    {
        Assert.Null(AssetArchive.OpenMemory(bytes, "src/" + what));
        // Including the source in the text lets a reader of the log tell which archive was
        // refused.
        Assert.Contains(_errors, e => e.Contains("'src/" + what + "' is not an asset archive", StringComparison.Ordinal));
    }

    [Fact]
    public void NamesComeInOrderAndObjectsLoadByNameAndKind()
    {
        using var archive = AssetArchive.OpenMemory(Sample(), "sample")!;

        Assert.Equal(["logo", "click", "logo"], archive.AssetNames);
        // The stored name is "logo", so lookup ignores case.
        var texture = archive.Load<Texture>("LOGO")!;
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal([200, 10, 30, 255], texture.Pixels[..4]);
        Assert.Equal("语言 text", archive.Load<TextData>("logo")!.Text);
        Assert.Equal(3, archive.Load<SoundClip>("click")!.Samples.Length);
        // Asset is the base type and fits both logos; the first in archive order wins. Getting the
        // same instance here and from LoadAll shows that a loaded object is kept and reused.
        Assert.Same(texture, archive.Load("logo", typeof(Asset)));
        Assert.Same(texture, archive.LoadAll()[0]);
        // This has to come before the failing lookup below, which adds an error on purpose.
        Assert.Empty(_errors);

        Assert.Null(archive.Load<SoundClip>("logo"));
        Assert.Contains(_errors, e => e.Contains("'sample' has no SoundClip named 'logo'", StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenOrUnknownAssetIsLoggedAndLeftOutOfLoadAll()
    {
        // One asset has bytes that are no picture, one has a kind without a codec, and one is
        // good. The bad ones are logged and the third still loads.
        var bytes = ArchiveBytes.Archive(("bad", AssetKinds.Texture, [1, 2, 3]), ("later", "FutureKind", [0]), ("ok", AssetKinds.TextData, [65]));
        using var archive = AssetArchive.OpenMemory(bytes, "mixed")!;

        var loaded = archive.LoadAll();

        Assert.Equal(["ok"], loaded.Select(a => a.Name));
        Assert.Contains(_errors, e => e.Contains("'bad'", StringComparison.Ordinal) && e.Contains("'mixed'", StringComparison.Ordinal));
        Assert.Contains(_errors, e => e.Contains("FutureKind", StringComparison.Ordinal));
    }

    [Fact]
    public void FilesOpenByPathAndByPackagePath()
    {
        var folder = Path.Combine(_world.Folders.PackagePath, "assets", "ab");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "sample.ab"), Sample());

        // The archive is disposed before the same file is opened again through the other path
        // form.
        using (var plain = AssetArchive.OpenFile(Path.Combine(folder, "sample.ab")))
            Assert.Equal(3, plain!.LoadAll().Count);
        // The part before the "!" is the package path and the rest is the path inside it; both
        // forms lead to the file written above.
        using (var inPackage = AssetArchive.OpenFile(_world.Folders.PackagePath + "!assets/ab/sample.ab"))
            Assert.Equal(3, inPackage!.Entries.Count);

        Assert.Null(AssetArchive.OpenFile(Path.Combine(folder, "absent.ab")));
        Assert.Contains(_errors, e => e.Contains("absent.ab", StringComparison.Ordinal));
    }

    [Fact]
    public void ClosingKeepsOrDestroysTheLoadedObjects()
    {
        var kept = AssetArchive.OpenMemory(Sample(), "kept")!;
        var keptAssets = kept.LoadAll();
        kept.Close(destroyLoaded: false);
        Assert.All(keptAssets, a => Assert.False(a.IsDestroyed));
        // A closed archive answers with null instead of throwing, even for an asset it had loaded
        // before.
        Assert.Null(kept.Load<TextData>("logo"));

        var destroyed = AssetArchive.OpenMemory(Sample(), "destroyed")!;
        var destroyedAssets = destroyed.LoadAll();
        destroyed.Close(destroyLoaded: true);
        Assert.All(destroyedAssets, a => Assert.True(a.IsDestroyed));
        Assert.True(destroyed.IsClosed);
    }

    private sealed class CountingOwner : IDisposable
    {
        /// <summary>
        /// A count rather than a flag, so that a second disposal shows up.
        /// </summary>
        public int Disposals;
        public void Dispose() => Disposals++;
    }

    [Fact]
    public void AnOwnedBufferIsReadUpToItsLengthAndGivenBackOnceWhenTheArchiveCloses()
    {
        var sample = Sample();
        // A pooled array is longer than the archive, and its tail holds whatever the last user left.
        var buffer = new byte[sample.Length + 4096];
        sample.CopyTo(buffer, 0);
        // A zip is located from its end, so a reader that took the whole array instead of the
        // given length would meet these bytes first.
        buffer.AsSpan(sample.Length).Fill(0x50);
        var owner = new CountingOwner();

        var archive = AssetArchive.OpenMemory(buffer, sample.Length, "pooled", owner)!;
        var loaded = archive.LoadAll();
        Assert.Equal(3, loaded.Count);
        // Loading must not give the buffer back, since the archive may still read from it until it
        // closes.
        Assert.Equal(0, owner.Disposals);
        archive.Close(destroyLoaded: false);
        // Dispose after Close is a second closing, and the count below must still be 1.
        archive.Dispose();

        Assert.Equal(1, owner.Disposals);
        // Wiping the buffer imitates its next user; the text still reads correctly because the
        // loaded object holds its own data.
        Array.Clear(buffer);
        Assert.Equal("语言 text", ((TextData)loaded[2]).Text);

        var junk = new CountingOwner();
        // When opening fails there is no archive to close later, so OpenMemory itself must dispose
        // the owner. The buffer is all zeros by now and holds no archive.
        Assert.Null(AssetArchive.OpenMemory(buffer, 100, "junk", junk));
        Assert.Equal(1, junk.Disposals);
        Assert.Throws<ArgumentOutOfRangeException>(() => AssetArchive.OpenMemory(buffer, buffer.Length + 1, "too long", new CountingOwner()));
    }

    private sealed class ThreadProbe : AssetCodec
    {
        public const string KindName = "ThreadProbe";

        public override string Kind => KindName;

        public override Type AssetType => typeof(TextData);

        /// <summary>
        /// Records the thread that decodes; Finish puts it into the text beside its own, so the
        /// loaded asset carries both ids to the assertions.
        /// </summary>
        public override object Decode(byte[] data, string name) => (data, Environment.CurrentManagedThreadId);

        public override Asset Finish(object decoded)
        {
            var (data, thread) = ((byte[], int))decoded;
            return new TextData($"{Encoding.UTF8.GetString(data)} decoded on {thread}, finished on {Environment.CurrentManagedThreadId}");
        }
    }

    private sealed class Host : Component;

    [Fact]
    public void LoadingAsynchronouslyDecodesOffTheMainThreadAndFinishesOnIt()
    {
        AssetCodecs.Register(new ThreadProbe());
        var bytes = ArchiveBytes.Archive(("probe", ThreadProbe.KindName, "p"u8.ToArray()), ("logo", AssetKinds.Texture, ArchiveBytes.Bmp(1, 1, 1, 2, 3)));
        using var archive = AssetArchive.OpenMemory(bytes, "async")!;
        var operation = archive.LoadAllAsync();
        var finished = false;
        // Yielding the operation suspends the routine until the load is complete, which also
        // checks that routines can wait on it.
        IEnumerator Wait()
        {
            yield return operation;
            finished = true;
        }
        _world.Scene.Create("host").AddComponent<Host>().StartRoutine(Wait());

        // The load needs frames to go on, so the test steps the World until the routine has set
        // the flag.
        TestSupport.Wait.Frames(_world, () => finished, "asynchronous load");

        Assert.Equal(["probe", "logo"], operation.Assets.Select(a => a.Name));
        // The test thread steps the World, so its id is the one Finish must report.
        var main = Environment.CurrentManagedThreadId;
        var probe = Assert.IsType<TextData>(operation.Assets[0]).Text;
        // The comma ends the number, so main thread 1 is not mistaken for a worker 12.
        Assert.DoesNotContain($"decoded on {main},", probe);
        Assert.EndsWith($"finished on {main}", probe);
        // A later synchronous load returns the object the asynchronous one made, not a second
        // copy.
        Assert.Same(operation.Assets[1], archive.Load<Texture>("logo"));
        Assert.Equal(1f, operation.Progress);
    }
}
