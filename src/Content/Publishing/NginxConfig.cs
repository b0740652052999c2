using System.Text;
using System.Text.RegularExpressions;
using Tamber.Platform.Storage;

namespace Tamber.Content.Publishing;

/// <summary>
/// nginx configuration for an update folder behind a CDN: an origin that serves the folder with its caching
/// rules, and a caching edge in front of it that keeps what those rules let it keep and asks the origin for
/// the rest. Each file is a piece of nginx's http block (an include, as in conf.d/).
/// </summary>
public static partial class NginxConfig
{
    public const string OriginFile = "origin.conf";
    public const string EdgeFile = "edge.conf";
    public const string DefaultOriginListen = "127.0.0.1:8081";
    public const string DefaultEdgeCache = "/var/cache/nginx/tamber";

    /// <summary>Where the two servers listen and keep their cache.</summary>
    public sealed record Places(string OriginListen, string EdgeListen, string EdgeCache);

    /// <summary>Writes <see cref="OriginFile"/> and <see cref="EdgeFile"/> into <paramref name="folder"/>; answers their paths.</summary>
    public static (string Origin, string Edge) Write(string folder, string siteFolder, Uri baseUrl, Places places)
    {
        var origin = Origin(CachePolicy.UpdateFolder, siteFolder, places.OriginListen);
        var edge = Edge(baseUrl, places);
        Directory.CreateDirectory(folder);
        var paths = (Path.Combine(folder, OriginFile), Path.Combine(folder, EdgeFile));
        AtomicFile.WriteAllText(paths.Item1, origin);
        AtomicFile.WriteAllText(paths.Item2, edge);
        return paths;
    }

    /// <summary>The origin: the folder's files with the Cache-Control of the first rule each matches, on success answers only (an error is never kept).</summary>
    public static string Origin(CachePolicy policy, string siteFolder, string listen)
    {
        var text = new StringBuilder();
        text.AppendLine("# Origin of a Tamber update folder: its files as published, each with the Cache-Control of its caching rule.")
            .AppendLine("server {")
            .AppendLine($"    listen {Checked(listen, "origin listen address")};")
            .AppendLine($"    root \"{Checked(Path.GetFullPath(siteFolder), "update folder")}\";")
            .AppendLine("    # No link leads a request out of the folder.")
            .AppendLine("    disable_symlinks if_not_owner from=$document_root;");
        foreach (var rule in policy.Rules)
            text.AppendLine($"    location ~ ^/{CachePolicy.PatternRegex(rule.Path)}$ {{ add_header Cache-Control \"{rule.CacheControl}\"; }}");
        return text.AppendLine("}").ToString();
    }

    /// <summary>
    /// The edge: listens where clients are sent (the base address's path is passed on to the origin's top), keeps
    /// each answer as long as its Cache-Control allows, one origin request at a time for a missing file, and
    /// says in X-Cache-Status whether an answer came from its cache.
    /// </summary>
    public static string Edge(Uri baseUrl, Places places)
    {
        var prefix = baseUrl.AbsolutePath.EndsWith('/') ? baseUrl.AbsolutePath : baseUrl.AbsolutePath + "/";
        var upstream = places.OriginListen.Contains(':') ? places.OriginListen : "127.0.0.1:" + places.OriginListen;
        var content = "^" + Regex.Escape(Checked(prefix, "base address path")) + $"({UpdateLayout.ForcedRoot})/([^/]+)/[^/]+/([^/]+)/([^/]+)\\?([0-9A-Fa-f]{{32}})$";
        return $$"""
            # Caching edge in front of a Tamber update origin: content files (addressed by digest or version) are kept
            # for a year; documents (no-cache) are not kept, so each comes from the origin and a new version shows at once.
            # A forced file is asked for with its MD5 after "?": it is kept by name and digest, without its version
            # folder, so a file that a new version leaves unchanged is still kept. Everything else is kept by its
            # whole address (a bundle's "ver" starts again when the publish record is moved away).
            map "$uri?$args" $tamber_cache_key {
                "~{{content}}" "$1/$2/$3/$4?$5";
                default $uri$is_args$args;
            }
            proxy_cache_path "{{Checked(places.EdgeCache, "edge cache folder")}}" levels=1:2 keys_zone=tamber_updates:10m max_size=10g inactive=30d use_temp_path=off;
            upstream tamber_origin {
                server {{Checked(upstream, "origin listen address")}};
                keepalive 32;
            }
            server {
                listen {{Checked(places.EdgeListen, "edge listen address")}};
                location "{{Checked(prefix, "base address path")}}" {
                    proxy_pass http://tamber_origin/;
                    proxy_http_version 1.1;
                    proxy_set_header Connection "";
                    proxy_cache tamber_updates;
                    proxy_cache_key $tamber_cache_key;
                    proxy_cache_lock on;
                    proxy_cache_revalidate on;
                    proxy_cache_use_stale error timeout updating http_500 http_502 http_503 http_504;
                    add_header X-Cache-Status $upstream_cache_status;
                }
            }

            """;
    }

    // What goes into a directive may not end it, quote out of it or name a variable.
    [GeneratedRegex("^[^\"$;{}\\\\\\r\\n]+$")]
    private static partial Regex SafeValue();

    private static string Checked(string value, string what) =>
        SafeValue().IsMatch(value) ? value : throw new ArgumentException($"The {what} '{value}' cannot go into an nginx configuration (it holds a quote, '$', ';', a brace, a backslash or a line break).");
}
