using System.Collections;

namespace Tamber.Shell.Bundles;

public static partial class AESDecodeThread
{
    /// <summary>One pooled decryption request; its routine polls on the main thread until a worker has finished it.</summary>
    public sealed class AESDecodeRequest
    {
        public const int ErrNone = 0;
        public const int ErrNoData = 1;
        public const int ErrDecodeFailed = 2;

        public byte[]? oriData;

        /// <summary>How many bytes of <see cref="oriData"/> are the payload: a pooled array may be longer.</summary>
        public int oriLength;

        /// <summary>The plain payload in a pooled buffer; the caller takes it over (usually by opening an archive from it) before recycling the request.</summary>
        public DecodedPayload? decodedData;

        /// <summary>Written last by the worker, so a reader that sees it set also sees the result fields.</summary>
        public volatile bool finishDecode;

        public int errCode;
        public string? url;

        internal AESDecodeRequest() { }

        /// <summary>The routine to yield to: it hands the payload to a decode worker and ends once the request is finished.</summary>
        public IEnumerator SendRequest()
        {
            if (oriData == null)
            {
                errCode = ErrNoData;
                finishDecode = true;
                yield break;
            }
            var worker = GetDecodeThread();
            worker.PushHandler(Decode, this);
            if (!worker.IsRunning) worker.Start(WorkerIdleStopMs);
            while (!finishDecode) yield return null;
        }
    }
}
