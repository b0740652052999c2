namespace Tamber.Platform.Net;

/// <summary>Where a response body goes while it arrives: memory, or a file that a later request may resume.</summary>
internal abstract class BodyTarget
{
    /// <summary>Bytes already held from an earlier transfer, to be asked for no more.</summary>
    public virtual long Held => 0;

    /// <summary>Whether the body of an error status is kept (memory: the caller may read it) or never touches the target.</summary>
    public virtual bool TakesErrorBodies => true;

    /// <summary>Called once the answer is known: the body continues at byte <paramref name="start"/> (0: from the beginning).</summary>
    public virtual void Begin(long start) { }

    /// <summary>Called when the answer announces the body's length (within the request's byte limit).</summary>
    public virtual void Expect(long length) { }

    public abstract void Write(ReadOnlySpan<byte> bytes);

    /// <summary>The body for <see cref="HttpGet.Bytes"/>.</summary>
    public abstract byte[] Finish();
}

internal sealed class MemoryBody : BodyTarget
{
    /// <summary>The most memory taken on an announced length alone; a larger body grows as its bytes arrive.</summary>
    private const int MaxReserved = 4 * 1024 * 1024;

    private readonly MemoryStream _memory = new();

    /// <summary>An announced length is taken at once, so the body is neither regrown nor copied when it is whole.</summary>
    public override void Expect(long length)
    {
        if (length is > 0 and <= MaxReserved) _memory.Capacity = (int)length;
    }

    public override void Write(ReadOnlySpan<byte> bytes) => _memory.Write(bytes);

    public override byte[] Finish() =>
        _memory.TryGetBuffer(out var held) && held.Offset == 0 && held.Count == held.Array!.Length ? held.Array : _memory.ToArray();
}

/// <summary>A partial file: kept as it stands on a range answer, cut back to what it held or to nothing on a whole one.</summary>
internal sealed class FileBody(string path) : BodyTarget, IDisposable
{
    private FileStream? _stream;

    public override long Held => File.Exists(path) ? new FileInfo(path).Length : 0;

    public override bool TakesErrorBodies => false;

    public override void Begin(long start) => Local(() =>
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
        _stream.SetLength(start);
        _stream.Position = start;
    });

    public override void Write(ReadOnlySpan<byte> bytes)
    {
        var stream = _stream ?? throw new InvalidOperationException("Write before Begin.");
        try
        {
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BodyWriteException(path, e);
        }
    }

    /// <summary>Hands the file to the system; whoever installs it forces it to the disk (a resumed part is verified as a whole anyway).</summary>
    public override byte[] Finish()
    {
        Local(() => _stream?.Flush());
        return [];
    }

    private void Local(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BodyWriteException(path, e);
        }
    }

    public void Dispose() => _stream?.Dispose();
}

/// <summary>The body could not be stored on this side (a full disk, a folder without rights): not the server's fault.</summary>
internal sealed class BodyWriteException(string path, Exception inner) : IOException($"Cannot write {path}: {inner.Message}", inner);
