using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using Tamber.Platform.Storage;


namespace Tamber.Platform.Net;

/// <summary>
/// HTTP GET for a World over one shared client, plus "file://" and "jar:file://" URLs answered from
/// the disk and the package with status 200 or an error naming the path. Every request ends, with an
/// error when anything goes wrong, within its deadline and having kept no more than its byte limit.
/// </summary>
public sealed class HttpService : IDisposable
{
    private const int BufferSize = 64 * 1024;

    // Made on the first remote request: the HTTP stack takes milliseconds to load, which a start that reads only its package can spare.
    private readonly Lazy<HttpClient> _client;
    private readonly GameFileSystem _files;

    internal HttpService(HttpOptions options, GameFileSystem files)
    {
        Options = options;
        _files = files;
        _client = new Lazy<HttpClient>(() => CreateClient(options));
    }

    private static HttpClient CreateClient(HttpOptions options)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = options.ConnectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // Not br: gzip and deflate inflate at most about 1032 times, so a few KB of body cannot become
            // more than a few MB, where a few KB of br can reach any byte limit.
            AutomaticDecompression = System.Net.DecompressionMethods.GZip | System.Net.DecompressionMethods.Deflate,
        };
        // Time-outs are enforced per read and per request below; the client-wide one would cut long downloads.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public HttpOptions Options { get; }

    /// <summary>
    /// A GET whose body goes to the file <paramref name="partialPath"/> instead of memory, resuming: when the file
    /// already holds bytes they are asked for no more (a range request), and appended to on 206; a 200 starts
    /// the file over. The byte limit counts the whole file. <see cref="HttpGet.Bytes"/> stays empty; the
    /// caller checks the file before it uses it.
    /// </summary>
    public HttpGet GetFile(string url, string partialPath, HttpGetOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(partialPath);
        var request = new HttpGet(url);
        var limits = Limits.Of(options, Options);
        _ = Task.Run(() => Finish(request, async () =>
        {
            using var target = new FileBody(partialPath);
            await ReadRemoteAsync(request, limits, target).ConfigureAwait(false);
        }));
        return request;
    }

    public HttpGet Get(string url, HttpGetOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new HttpGet(url);
        var limits = Limits.Of(options, Options);
        var localPath = _files.PathOfUrl(url);
        _ = localPath != null
            ? Task.Run(() => Finish(request, () =>
            {
                ReadLocal(request, localPath, limits.MaxBytes);
                return Task.CompletedTask;
            }))
            : Task.Run(() => Finish(request, () => ReadRemoteAsync(request, limits, new MemoryBody())));
        return request;
    }

    /// <summary>Runs one transfer; whatever it throws ends the request with an error rather than leaving it pending.</summary>
    private static async Task Finish(HttpGet request, Func<Task> transfer)
    {
        try
        {
            await transfer().ConfigureAwait(false);
        }
        catch (Exception e) when (!request.IsDone)
        {
            request.Complete(request.StatusCode, [], $"{e.GetType().Name}: {e.Message} ({request.Url})");
        }
    }

    private void ReadLocal(HttpGet request, string path, long maxBytes)
    {
        try
        {
            if (!_files.Exists(path))
            {
                request.Complete(404, [], $"File not found: {path}");
                return;
            }
            var bytes = _files.ReadAllBytes(path);
            request.AddReceived(bytes.Length);
            if (bytes.Length > maxBytes) request.Complete(200, [], TooLong(maxBytes, request.Url));
            else request.Complete(200, bytes, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            request.Complete(0, [], $"Cannot read {path}: {e.Message}");
        }
    }

    /// <summary>One request's limits: its own where it gives them, the service's otherwise.</summary>
    private readonly record struct Limits(long MaxBytes, TimeSpan Deadline, long? MinBytesPerSecond, TimeSpan RateWindow)
    {
        public static Limits Of(HttpGetOptions? request, HttpOptions service) => new(request?.MaxBytes ?? service.MaxResponseBytes,
            request?.Deadline ?? service.RequestDeadline, request?.MinBytesPerSecond, service.RateWindow);
    }

    private async Task ReadRemoteAsync(HttpGet request, Limits limits, BodyTarget target)
    {
        var (maxBytes, deadline) = (limits.MaxBytes, limits.Deadline);
        var status = 0;
        using var whole = CancellationTokenSource.CreateLinkedTokenSource(request.AbortToken);
        whole.CancelAfter(deadline);
        try
        {
            if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                request.Complete(0, [], $"Unsupported URL: {request.Url}");
                return;
            }
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(whole.Token);
            timeout.CancelAfter(Options.ReadTimeout);
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            var held = target.Held;
            if (held > 0) message.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(held, null);
            using var response = await _client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (held > 0 && status == 416)
            {
                // Nothing after what the file holds: it is whole or wrong, which the caller's check tells.
                request.Complete(status, [], null);
                return;
            }
            // The handler drops the encodings it decoded; one left over is one we never offered.
            if (response.Content.Headers.ContentEncoding.FirstOrDefault(e => !e.Equals("identity", StringComparison.OrdinalIgnoreCase)) is { } encoding)
            {
                request.Complete(status, [], $"Unsupported Content-Encoding {encoding} ({request.Url})");
                return;
            }
            if (!response.IsSuccessStatusCode && !target.TakesErrorBodies)
            {
                request.Complete(status, [], $"HTTP {status} {response.ReasonPhrase} for {request.Url}");
                return;
            }
            var start = 0L;
            if (held > 0 && status == 206)
            {
                if (response.Content.Headers.ContentRange is not { From: { } from } || from != held)
                {
                    request.Complete(status, [], $"Range answer does not start at byte {held} ({request.Url})");
                    return;
                }
                start = held;
            }
            target.Begin(start);
            request.AddReceived(start);
            // Absent when the body is decompressed: then only the byte limit bounds it.
            var announced = response.Content.Headers.ContentLength;
            if (start + announced > maxBytes)
            {
                request.Complete(status, [], TooLong(maxBytes, request.Url));
                return;
            }
            if (announced is { } length)
            {
                request.SetExpected(start + length);
                target.Expect(length);
            }
            await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            // Pooled: a thousand downloads would otherwise leave a thousand read buffers for the collector.
            var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
            var kept = start;
            // The rate is measured window by window, so a fast start cannot pay for a trickle after it.
            var window = Stopwatch.StartNew();
            var inWindow = 0L;
            try
            {
                while (true)
                {
                    timeout.CancelAfter(Options.ReadTimeout);
                    var read = await body.ReadAsync(buffer.AsMemory(0, BufferSize), timeout.Token).ConfigureAwait(false);
                    if (read == 0) break;
                    request.AddReceived(read);
                    if (kept + read > maxBytes)
                    {
                        request.Complete(status, [], TooLong(maxBytes, request.Url));
                        return;
                    }
                    target.Write(buffer.AsSpan(0, read));
                    kept += read;
                    inWindow += read;
                    if (limits.MinBytesPerSecond is { } floor && window.Elapsed >= limits.RateWindow)
                    {
                        // A body that is whole is not cut for the pace of its last bytes.
                        if (inWindow < floor * window.Elapsed.TotalSeconds && kept - start != announced)
                        {
                            request.Complete(status, [], $"Slower than {floor} bytes/s: {inWindow} bytes in {window.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s ({request.Url})");
                            return;
                        }
                        window.Restart();
                        inWindow = 0;
                    }
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            if (announced is { } expected && kept - start != expected)
            {
                request.Complete(status, [], $"Body of {kept - start} bytes where {expected} were announced ({request.Url})");
                return;
            }
            var error = response.IsSuccessStatusCode ? null : $"HTTP {status} {response.ReasonPhrase} for {request.Url}";
            request.Complete(status, target.Finish(), error);
        }
        catch (OperationCanceledException)
        {
            var error = request.AbortToken.IsCancellationRequested ? $"Aborted: {request.Url}"
                : whole.IsCancellationRequested ? $"Deadline of {deadline.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s passed: {request.Url}"
                : $"Timed out: {request.Url}";
            request.Complete(status, [], error);
        }
        catch (BodyWriteException e)
        {
            request.Complete(status, [], $"{e.Message} ({request.Url})", writeFailed: true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            request.Complete(status, [], $"{e.Message} ({request.Url})");
        }
    }

    private static string TooLong(long maxBytes, string url) => $"Body longer than the limit of {maxBytes} bytes ({url})";

    public void Dispose()
    {
        if (_client.IsValueCreated) _client.Value.Dispose();
    }
}
