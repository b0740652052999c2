using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;

namespace Tamber.Shell.Script;

/// <summary>
/// What the scripts may reach on the network. Scripts arrive over the network, so every bound door that
/// takes an address asks here first: a host the game names (the package's own configuration's
/// <see cref="AllowedHostsKey"/>, the version configuration addresses and every address of the version
/// configuration itself) is allowed; loopback only in development runs; file and jar URLs never, as
/// files are the text reader's and writer's, inside the data folder. A refusal is a script error naming the address.
/// </summary>
public sealed class ScriptSandbox
{
    /// <summary>The package configuration's list of further hosts ("host" for any port, "host:port" for one).</summary>
    public const string AllowedHostsKey = "scriptHosts";

    private static readonly string[] s_httpSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps];
    private static readonly string[] s_socketSchemes = [Uri.UriSchemeWs, Uri.UriSchemeWss];

    private List<(string Host, int? Port)>? _packageHosts;
    private string? _document;
    private List<(string Host, int? Port)> _documentAddresses = [];

    public static ScriptSandbox Singleton => World.Current.Singleton<ScriptSandbox>();

    /// <summary>Development runs (scripts from a folder): any loopback address is allowed too, for local test servers.</summary>
    public bool AllowLoopback { get; set; }

    /// <summary>Throws unless a script may send an HTTP request to <paramref name="url"/>.</summary>
    public void CheckHttp(string url) => Check(url, s_httpSchemes);

    /// <summary>Throws unless a script may open a web socket to <paramref name="url"/>.</summary>
    public void CheckWebSocket(string url) => Check(url, s_socketSchemes);

    private void Check(string url, string[] schemes)
    {
        var text = url.TrimStart();
        if (text.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || text.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
            throw new UnauthorizedAccessException($"Scripts may not read {url}: file and jar URLs are refused; read data files with Tamber.Engine.TextFileReader");
        // Another scheme reaches nothing: the door itself ends it with its own error.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !schemes.Contains(uri.Scheme)) return;
        if (AllowLoopback && uri.IsLoopback) return;
        if (!IsNamed(uri, PackageHosts()))
            throw new UnauthorizedAccessException($"Scripts may not reach {uri.Authority} ({url}): it is not a host the game configuration names"
                + (uri.IsLoopback ? "; loopback is open to development runs only (--scripts)" : ""));
    }

    /// <summary>True when the game's configuration names the address's host (and port, where it gives one).</summary>
    private bool IsNamed(Uri uri, List<(string Host, int? Port)> packageHosts)
    {
        foreach (var named in packageHosts.Concat(NamedAddresses()))
        {
            if (!uri.IdnHost.Equals(named.Host, StringComparison.OrdinalIgnoreCase)) continue;
            if (named.Port == null || named.Port == uri.Port) return true;
        }
        return false;
    }

    /// <summary>The addresses of the configuration in force: they change as a new version configuration arrives.</summary>
    private IEnumerable<(string Host, int? Port)> NamedAddresses()
    {
        foreach (var entry in LocalConfig.Singleton.ConfigUrlList) if (Parse(entry.url) is { } a) yield return a;
        var config = VersionConfig.Singleton;
        foreach (var list in new[] { config.ConfigUrlList, config.AppUrlList, config.BackResUrlList, config.ForceResUrlList, config.ServerListUrlList,
                     config.NoticeUrlList, config.ForceDownloadUrlList, config.BackDownloadUrlList })
            foreach (var entry in list) if (Parse(entry.url) is { } a) yield return a;
        foreach (var a in DocumentAddresses(config.urlJsonData)) yield return a;
    }

    /// <summary>Every address the document carries, such as its login and echo servers; read again only when another document arrives.</summary>
    private List<(string Host, int? Port)> DocumentAddresses(string? document)
    {
        if (ReferenceEquals(document, _document)) return _documentAddresses;
        var addresses = new List<(string Host, int? Port)>();
        if (JsonText.Parse(document, out _) is { } doc)
            foreach (var text in Strings(doc)) if (Parse(text) is { } a) addresses.Add(a);
        (_document, _documentAddresses) = (document, addresses);
        return addresses;
    }

    /// <summary>The package's own list, read once: the data folder's copy of the configuration is one the scripts could write.</summary>
    private List<(string Host, int? Port)> PackageHosts()
    {
        if (_packageHosts != null) return _packageHosts;
        var hosts = new List<(string Host, int? Port)>();
        var doc = JsonText.ParseObject(World.Current.Resources.LoadText(LocalConfig.BuiltInResourceName), out _);
        if (doc?[AllowedHostsKey] is JsonArray list)
            foreach (var host in list) if (JsonText.AsString(host) is { } text && ParseHost(text) is { } h) hosts.Add(h);
        return _packageHosts = hosts;
    }

    private static IEnumerable<string> Strings(JsonNode node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o) if (value != null) foreach (var s in Strings(value)) yield return s;
                break;
            case JsonArray a:
                foreach (var value in a) if (value != null) foreach (var s in Strings(value)) yield return s;
                break;
            case JsonValue v when v.TryGetValue<string>(out var s):
                // A login address is sometimes a JSON text inside the document.
                if (s.StartsWith('{') || s.StartsWith('['))
                {
                    if (JsonText.Parse(s, out _) is { } inner) foreach (var t in Strings(inner)) yield return t;
                }
                else yield return s;
                break;
        }
    }

    private static (string, int?)? Parse(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && !uri.IsFile && uri.IdnHost.Length > 0 ? (uri.IdnHost, uri.Port) : null;

    /// <summary>"host" names every port of the host, "host:port" one.</summary>
    private static (string, int?)? ParseHost(string text)
    {
        if (!Uri.TryCreate("http://" + text, UriKind.Absolute, out var uri) || uri.IdnHost.Length == 0 || uri.AbsolutePath != "/") return null;
        var givesPort = text.LastIndexOf(':') > text.LastIndexOf(']');
        return (uri.IdnHost, givesPort ? uri.Port : null);
    }
}
