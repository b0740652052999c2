using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Routines;

namespace Tamber.Platform.Archives;

/// <summary>
/// Loading every asset of an archive: entries are read and decoded on the thread pool, and the
/// objects are made on the main thread the first time <see cref="IsDone"/> is read there after the
/// decoding has ended (a routine that yields this operation does exactly that).
/// </summary>
public sealed class ArchiveLoadOperation : IPendingOperation
{
    private readonly AssetArchive _archive;
    private readonly World _world;
    private readonly int[] _pending;
    private readonly (AssetCodec? Codec, object? Decoded)[] _decoded;
    private readonly PendingWork<bool>? _decoding;
    private int _decodedCount;
    private bool _finished;
    private IReadOnlyList<Asset> _assets = [];

    internal ArchiveLoadOperation(AssetArchive archive, World world, List<int> pending)
    {
        _archive = archive;
        _world = world;
        _pending = [.. pending];
        _decoded = new (AssetCodec?, object?)[_pending.Length];
        if (_pending.Length > 0) _decoding = PendingWork.Run(DecodeAll);
    }

    public bool IsDone
    {
        get
        {
            if (_finished) return true;
            if (_decoding is { IsDone: false } || !_world.IsMainThread) return false;
            Finish();
            return true;
        }
    }

    /// <summary>0 to 1 as entries are decoded.</summary>
    public float Progress => _pending.Length == 0 ? 1f : Volatile.Read(ref _decodedCount) / (float)_pending.Length;

    /// <summary>Every asset the archive has loaded, in its order; empty until done.</summary>
    public IReadOnlyList<Asset> Assets => _assets;

    private void DecodeAll()
    {
        for (var i = 0; i < _pending.Length; i++)
        {
            var decoded = _archive.DecodeAt(_pending[i], out var codec);
            _decoded[i] = (codec, decoded);
            Interlocked.Increment(ref _decodedCount);
        }
    }

    /// <summary>What was decoded before a failure is still made; the failure is logged.</summary>
    private void Finish()
    {
        _finished = true;
        if (_decoding?.Error is { } error) _world.Log.Exception(error);
        if (_archive.IsClosed)
        {
            // Nothing is made from a closed archive: what was decoded gives back what it holds.
            foreach (var (_, decoded) in _decoded) (decoded as Asset)?.Destroy();
            return;
        }
        for (var i = 0; i < _pending.Length; i++)
            if (_decoded[i] is (AssetCodec codec, object decoded)) _archive.FinishAt(_pending[i], codec, decoded);
        // Linked after every object exists, so references to later entries need no second decoding.
        foreach (var index in _pending) _archive.LinkAt(index);
        _assets = _archive.LoadedInOrder();
    }
}
