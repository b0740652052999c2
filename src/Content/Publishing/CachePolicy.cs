using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tamber.Content.Publishing;

/// <summary>
/// "caching.json" at the top of an update folder: how long a cache (a CDN edge, a proxy) may keep each file, as
/// rules of a path pattern and the Cache-Control to send, the first match winning. Documents are kept short and
/// revalidated, so a new version shows at once; the files they list are asked for by digest or version and
/// never change at one address, so they are kept for ever. `tamber serve` and the nginx configuration send it.
/// </summary>
public sealed partial class CachePolicy
{
    public const string FileName = "caching.json";

    /// <summary>A document: stored by caches, but revalidated (ETag, Last-Modified) before each use.</summary>
    public const string Revalidate = "public, no-cache";

    /// <summary>A file whose address changes with its content: kept a year and never revalidated.</summary>
    public const string Forever = "public, max-age=31536000, immutable";

    /// <summary>What `tamber publish` writes: documents by their file names, then the files below the forced and background folders.</summary>
    public static CachePolicy UpdateFolder { get; } = new([
        new("**/" + UpdateLayout.VersionDocument, Revalidate),
        new("**/" + UpdateLayout.ListDocument, Revalidate),
        new("**.sig", Revalidate),
        new(UpdateLayout.ForcedRoot + "/**", Forever),
        new(UpdateLayout.BackgroundRoot + "/**", Forever),
        new("**", Revalidate),
    ]);

    private readonly List<(CacheRule Rule, Regex Match)> _rules;

    public CachePolicy(IReadOnlyList<CacheRule> rules)
    {
        _rules = [.. rules.Select(r => (Checked(r), new Regex("^" + PatternRegex(r.Path) + "$", RegexOptions.CultureInvariant)))];
        Rules = [.. _rules.Select(r => r.Rule)];
    }

    public IReadOnlyList<CacheRule> Rules { get; }

    /// <summary>The Cache-Control for a file at <paramref name="relativePath"/> ("/"-separated, below the folder), or null when no rule matches.</summary>
    public string? For(string relativePath)
    {
        var path = relativePath.Replace('\\', '/').TrimStart('/');
        foreach (var (rule, match) in _rules)
            if (match.IsMatch(path)) return rule.CacheControl;
        return null;
    }

    /// <summary>The folder's policy, or null when it has none.</summary>
    public static CachePolicy? Read(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        var file = ManifestJson.Read(path, ContentJson.Default.CachePolicyFile);
        try
        {
            return new CachePolicy([.. (file.Rules ?? []).Select(r => new CacheRule(r.Path ?? "", r.CacheControl ?? ""))]);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>The file's text, as <see cref="Read"/> takes it.</summary>
    public string ToJson() => JsonSerializer.Serialize(new CachePolicyFile
    {
        Rules = [.. Rules.Select(r => new CacheRuleEntry { Path = r.Path, CacheControl = r.CacheControl })],
    }, ContentJson.Default.CachePolicyFile) + "\n";

    /// <summary>
    /// The regular expression (the same in .NET and in nginx's PCRE) of a pattern: "**/" is any number of folders,
    /// "**" anything, "*" anything within one name.
    /// </summary>
    public static string PatternRegex(string pattern) =>
        pattern.Replace(".", "\\.").Replace("**/", "\u0001").Replace("**", "\u0002").Replace("*", "[^/]*")
            .Replace("\u0001", "(?:.*/)?").Replace("\u0002", ".*");

    // Both go into a header and into a quoted nginx directive: nothing there may quote, escape or name a variable.
    [GeneratedRegex("^[A-Za-z0-9._/*-]+$")]
    private static partial Regex SafePattern();

    [GeneratedRegex("^[A-Za-z0-9 ,=_-]+$")]
    private static partial Regex SafeCacheControl();

    private static CacheRule Checked(CacheRule rule)
    {
        if (!SafePattern().IsMatch(rule.Path))
            throw new ArgumentException($"The caching rule path '{rule.Path}' is not a pattern of letters, digits, '.', '_', '-', '/' and '*'.");
        if (!SafeCacheControl().IsMatch(rule.CacheControl))
            throw new ArgumentException($"The caching rule for '{rule.Path}' has a Cache-Control '{rule.CacheControl}' other than letters, digits, spaces, ',', '=', '_' and '-'.");
        return rule;
    }
}

/// <summary>One caching rule: files whose path below the folder matches <see cref="Path"/> get <see cref="CacheControl"/>.</summary>
public sealed record CacheRule(string Path, string CacheControl);

/// <summary>The file as stored: {"rules":[{"path":"**/version.json","cacheControl":"public, no-cache"}, …]}.</summary>
internal sealed class CachePolicyFile
{
    public List<CacheRuleEntry>? Rules { get; set; }
}

internal sealed class CacheRuleEntry
{
    public string? Path { get; set; }

    public string? CacheControl { get; set; }
}
