namespace Tamber.Content.Serving;

/// <summary>
/// Keeps a served folder's links inside it: a request whose path leads, through a symbolic link anywhere along
/// it, to a file outside the folder is refused, while a link to another place inside the folder is served.
/// </summary>
internal sealed class LinkGuard
{
    private const int MaxLinks = 40;

    private readonly string _realRoot;

    public LinkGuard(string root) => _realRoot = RealPath(root) ?? throw new IOException($"The links of {root} lead round in a loop.");

    /// <summary>Whether <paramref name="requestPath"/> ("/"-separated, below the folder) stays inside the folder; a path to nothing does (it is not found).</summary>
    public bool Allows(string requestPath)
    {
        var current = _realRoot;
        foreach (var part in requestPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            var link = new FileInfo(next).LinkTarget;
            if (link == null)
            {
                current = next;
                continue;
            }
            var real = RealPath(Path.Combine(current, link));
            if (real == null || !Inside(real)) return false;
            current = real;
        }
        return true;
    }

    private bool Inside(string path) =>
        path == _realRoot || path.StartsWith(_realRoot.EndsWith(Path.DirectorySeparatorChar) ? _realRoot : _realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every link along it followed; null after <see cref="MaxLinks"/> links (a loop).</summary>
    private static string? RealPath(string path, int budget = MaxLinks)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            var link = new FileInfo(next).LinkTarget;
            if (link == null)
            {
                current = next;
                continue;
            }
            // The folder holding the link has no links left in it, so a ".." in the target is read plainly.
            if (--budget < 0 || RealPath(Path.Combine(current, link), budget) is not { } real) return null;
            current = real;
        }
        return current;
    }
}
