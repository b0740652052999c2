using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tamber.TestSupport;

/// <summary>
/// A real nginx serving one folder on a free loopback port, for the tests that must hold against a production
/// server as well as our own. Its configuration, logs and pid live in a temporary folder removed on dispose.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly Process _process;
    private readonly string _prefix;

    private NginxServer(Process process, string prefix, Uri address)
    {
        _process = process;
        _prefix = prefix;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>One line per request answered so far: address (with its query), status, cache verdict.</summary>
    public IReadOnlyList<string> AccessLog =>
        File.Exists(Path.Combine(_prefix, "access.log")) ? File.ReadAllLines(Path.Combine(_prefix, "access.log")) : [];

    /// <summary>The nginx program, or null (with the reason) where this machine has none.</summary>
    public static string? Program(out string reason)
    {
        // The first existing path wins; PATH is not searched.
        foreach (var candidate in new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/local/bin/nginx", "/usr/bin/nginx" })
        {
            if (File.Exists(candidate))
            {
                reason = "";
                return candidate;
            }
        }
        reason = "nginx is not installed here (scripts/test.sh and .ci/run install it with apt-get where they can)";
        return null;
    }

    /// <summary>Serves <paramref name="folder"/> on 127.0.0.1:<paramref name="port"/> (0: a free port).</summary>
    public static NginxServer Start(string folder, int port = 0)
    {
        if (port == 0) port = LoopbackPorts.Free();
        return StartWith(port, _ => $$"""
            server {
              listen 127.0.0.1:{{port}};
              root {{Path.GetFullPath(folder)}};
            }
            """);
    }

    /// <summary>
    /// Runs nginx with the http block that <paramref name="servers"/> gives for the server's own folder (for a
    /// cache, say), listening on 127.0.0.1:<paramref name="port"/>. Its <see cref="AccessLog"/> has one line per
    /// request: the request's address, the status and the cache's verdict ("-" where nothing is cached).
    /// </summary>
    public static NginxServer StartWith(int port, Func<string, string> servers)
    {
        var program = Program(out var reason) ?? throw new InvalidOperationException(reason);
        var prefix = Directory.CreateTempSubdirectory("tamber-nginx-").FullName;
        var config = Path.Combine(prefix, "nginx.conf");
        File.WriteAllText(config, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log;
            events { worker_connections 64; }
            http {
              log_format requests '$request_uri $status $upstream_cache_status';
              access_log {{prefix}}/access.log requests;
              client_body_temp_path {{prefix}}/body;
              proxy_temp_path {{prefix}}/proxy;
              fastcgi_temp_path {{prefix}}/fastcgi;
              uwsgi_temp_path {{prefix}}/uwsgi;
              scgi_temp_path {{prefix}}/scgi;
              types { application/json json; }
              default_type application/octet-stream;
            {{servers(prefix)}}
            }
            """);
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-p", prefix, "-e", Path.Combine(prefix, "error.log"), "-c", config }) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start");
        var server = new NginxServer(process, prefix, new Uri($"http://127.0.0.1:{port}/"));
        try
        {
            Wait.Until(() => process.HasExited || Accepts(port), "nginx to listen on port " + port);
            if (process.HasExited)
                throw new InvalidOperationException($"nginx ended at start (exit code {process.ExitCode}): {File.ReadAllText(Path.Combine(prefix, "error.log"))}");
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return server;
    }

    /// <summary>
    /// Probes with a real connection, closed at once; a refusal means nginx is not listening yet.
    /// </summary>
    private static bool Accepts(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // Kill returns before the process is gone, so the wait precedes deleting the folder that
        // holds its open logs.
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit(TimeSpan.FromSeconds(10));
        _process.Dispose();
        try { Directory.Delete(_prefix, recursive: true); }
        catch (IOException) { }
    }
}
