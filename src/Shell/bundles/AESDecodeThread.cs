using Tamber.Platform.Core;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// Takes payload decryption off the main thread: requests are spread round-robin over at most
/// <see cref="MaxThread"/> decode workers, and their routines poll each frame until the worker is done.
/// </summary>
public static partial class AESDecodeThread
{
    public const long WorkerIdleStopMs = 60000;
    public const int WorkerIdleTimeMs = 10;
    public const string DecodeFailedMessage = "AES解码失败";

    /// <summary>Process-wide state of the decode workers, kept per World.</summary>
    private sealed class ProcessState
    {
        public int MaxThread = 3;
        public int ThreadIdx = -1;
        public readonly List<ThreadHandler> _decodeThreads = [];
        public readonly Stack<AESDecodeRequest> _pool = new();
        public readonly object wirteLock = new();
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public static int MaxThread
    {
        get => State.MaxThread;
        set => State.MaxThread = value;
    }

    internal static int ThreadIdx => State.ThreadIdx;

    internal static IReadOnlyList<ThreadHandler> _decodeThreads => State._decodeThreads;

    internal static Stack<AESDecodeRequest> _pool => State._pool;

    /// <summary>A pending request for <paramref name="data"/>, reused from the pool when one is there (main thread).</summary>
    public static AESDecodeRequest AddRequest(byte[]? data, string url) => AddRequest(data, data?.Length ?? 0, url);

    /// <summary>A request for the first <paramref name="length"/> bytes of <paramref name="data"/> (a pooled array, longer than the payload); the array must stay untouched until the request is finished.</summary>
    public static AESDecodeRequest AddRequest(byte[]? data, int length, string url)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)length, (uint)(data?.Length ?? 0), nameof(length));
        var request = State._pool.TryPop(out var pooled) ? pooled : new AESDecodeRequest();
        request.url = url;
        request.oriData = data;
        request.oriLength = length;
        request.finishDecode = false;
        return request;
    }

    /// <summary>
    /// Clears a finished request and pools it, logging a failed decode; an unfinished one is left
    /// alone (main thread). A decoded payload is only dropped, never given back: whoever read it may still use it.
    /// </summary>
    public static void RecycleDecodeRequest(AESDecodeRequest req)
    {
        if (!req.finishDecode) return;
        if (req.errCode == AESDecodeRequest.ErrDecodeFailed) Debugger.LogError(DecodeFailedMessage + req.url);
        req.oriData = null;
        req.oriLength = 0;
        req.decodedData = null;
        req.url = null;
        req.errCode = AESDecodeRequest.ErrNone;
        req.finishDecode = false;
        State._pool.Push(req);
    }

    /// <summary>The first <see cref="MaxThread"/> calls each make a worker; later calls hand them out in turn, busy or not.</summary>
    public static ThreadHandler GetDecodeThread()
    {
        var state = State;
        lock (state.wirteLock)
        {
            if (state._decodeThreads.Count < state.MaxThread)
            {
                var worker = new ThreadHandler { IdleTime = WorkerIdleTimeMs };
                state._decodeThreads.Add(worker);
                return worker;
            }
            state.ThreadIdx = (state.ThreadIdx + 1) % state.MaxThread;
            return state._decodeThreads[state.ThreadIdx];
        }
    }

    /// <summary>
    /// The worker's job. Every failure, including a payload too short to hold a key block, ends as
    /// error code 2, and the request is always finished so that its routine never polls for ever.
    /// </summary>
    public static void Decode(object? req)
    {
        var request = (AESDecodeRequest)req!;
        try
        {
            var data = request.oriData!;
            var length = request.oriLength;
            if (length < Encoder.KeyBlockSize)
                throw new System.Security.Cryptography.CryptographicException($"The payload is {length} bytes long, shorter than its {Encoder.KeyBlockSize}-byte key block.");
            // The body is decrypted where it lies, straight into the pooled output: copying it out first would cost a full pass.
            var cacheKey = Convert.ToBase64String(data, 0, Encoder.KeyBlockSize);
            request.decodedData = Encoder.AES_DecryptPooled(data, cacheKey, Encoder.KeyBlockSize, length - Encoder.KeyBlockSize);
        }
        catch (Exception)
        {
            request.decodedData = null;
            request.errCode = AESDecodeRequest.ErrDecodeFailed;
        }
        finally
        {
            request.finishDecode = true;
        }
    }
}
