namespace Tamber.Formats.Names;

/// <summary>
/// Resource names come from servers and scripts and end up in file paths: a name that could leave
/// its folder (a ".." segment, a rooted path, a backslash or a control character) is refused, and so is
/// one with an unpaired surrogate, which file systems and URLs turn into U+FFFD so that such names collide.
/// The publisher refuses such a name before it is served; the client refuses it again when it arrives.
/// </summary>
public static class SafeResourceName
{
    /// <summary>Null when the name is safe to join to a folder; otherwise why it is not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "empty name";
        if (name.Contains('\\')) return "backslash";
        if (name[0] == '/' || Path.IsPathRooted(name) || (name.Length > 1 && name[1] == ':')) return "rooted path";
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsControl(c)) return "control character";
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) i++;
            else if (char.IsSurrogate(c)) return "unpaired surrogate";
        }
        foreach (var segment in name.Split('/'))
            if (segment == "..") return "\"..\" segment";
        return null;
    }

    /// <summary>The name with control characters and surrogates escaped, safe to put in a log line.</summary>
    public static string Printable(string? name) =>
        name == null ? "(null)" : string.Concat(name.Select(c => char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
