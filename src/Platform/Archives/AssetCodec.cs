using Tamber.Platform.Assets;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Archives;

/// <summary>
/// Turns an archive entry of one kind into an engine object, in two steps: <see cref="Decode"/> does
/// the heavy work and may run on any thread; <see cref="Finish"/> runs on the main thread.
/// </summary>
public abstract class AssetCodec
{
    /// <summary>The kind name stored in the manifest.</summary>
    public abstract string Kind { get; }

    /// <summary>The engine type that <see cref="Finish"/> makes; loading by kind matches against it.</summary>
    public abstract Type AssetType { get; }

    /// <summary>Decodes the entry's bytes; throws <see cref="InvalidDataException"/> naming <paramref name="name"/> on bad data.</summary>
    public abstract object Decode(byte[] data, string name);

    /// <summary>
    /// True for kinds whose object keeps its entry's bytes as they are: the archive then reads the entry into a
    /// pooled array the object holds and calls <see cref="Keep"/> instead of <see cref="Decode"/>.
    /// </summary>
    internal virtual bool KeepsBytes => false;

    /// <summary>The decoded form of an entry whose bytes the object keeps (<see cref="KeepsBytes"/>); it owns <paramref name="bytes"/> from here.</summary>
    internal virtual object Keep(HeldBytes bytes, string name) => throw new NotSupportedException($"{Kind} objects do not keep their bytes.");

    /// <summary>Makes the engine object from what <see cref="Decode"/> produced.</summary>
    public virtual Asset Finish(object decoded) => (Asset)decoded;

    /// <summary>
    /// Main thread, after <see cref="Finish"/>: fills the object's references to other entries of the
    /// archive, by position (none for an entry that failed). Kinds without references do nothing.
    /// </summary>
    public virtual void Link(object decoded, Func<int, Asset?> entryAt) { }
}
