namespace Tamber.Formats.PackedSets;

/// <summary>The key of an entry in a packed set, by which packers store a file and the client finds it.</summary>
public static class PackedEntryKey
{
    /// <summary>The file name without directory and extension, lower case (spaces stay).</summary>
    public static string Of(string name)
    {
        var slash = Math.Max(name.LastIndexOf('/'), name.LastIndexOf('\\'));
        var file = slash < 0 ? name : name[(slash + 1)..];
        var dot = file.LastIndexOf('.');
        return (dot < 0 ? file : file[..dot]).ToLowerInvariant();
    }
}
