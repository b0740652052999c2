using Tamber.Platform.Storage;


namespace Tamber.Platform.Net;

/// <summary>
/// HTTP GET for a World over one shared client, plus "file://" and "jar:file://" URLs answered from
/// the disk and the package with status 200 or an error naming the path.
/// </summary>
public sealed class HttpService : IDisposable
{
    private const int BufferSize = 64 * 1024;

    private readonly HttpClient _client;
    private readonly GameFileSystem _files;

    internal HttpService(HttpOptions options, GameFileSystem files)
    {
        Options = options;
        _files = files;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = options.ConnectTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
        };
        // Time-outs are enforced per read below; the client-wide one would cut long downloads.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public HttpOptions Options { get; }

    public HttpGet Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new HttpGet(url);
        var localPath = _files.PathOfUrl(url);
        _ = localPath != null ? Task.Run(() => ReadLocal(request, localPath)) : Task.Run(() => ReadRemoteAsync(request));
        return request;
    }

    private void ReadLocal(HttpGet request, string path)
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
            request.Complete(200, bytes, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            request.Complete(0, [], $"Cannot read {path}: {e.Message}");
        }
    }

    private async Task ReadRemoteAsync(HttpGet request)
    {
        var status = 0;
        try
        {
            if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                request.Complete(0, [], $"Unsupported URL: {request.Url}");
                return;
            }
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(request.AbortToken);
            timeout.CancelAfter(Options.ReadTimeout);
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is { } length) request.SetExpected(length);
            await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var memory = new MemoryStream();
            var buffer = new byte[BufferSize];
            while (true)
            {
                timeout.CancelAfter(Options.ReadTimeout);
                var read = await body.ReadAsync(buffer, timeout.Token).ConfigureAwait(false);
                if (read == 0) break;
                memory.Write(buffer, 0, read);
                request.AddReceived(read);
            }
            var error = response.IsSuccessStatusCode ? null : $"HTTP {status} {response.ReasonPhrase} for {request.Url}";
            request.Complete(status, memory.ToArray(), error);
        }
        catch (OperationCanceledException)
        {
            request.Complete(status, [], request.AbortToken.IsCancellationRequested ? $"Aborted: {request.Url}" : $"Timed out: {request.Url}");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            request.Complete(status, [], $"{e.Message} ({request.Url})");
        }
    }

    public void Dispose() => _client.Dispose();
}
