namespace Tamber.Platform.Storage;

/// <summary>
/// The one step for a stored file that cannot be read: it is moved aside to "&lt;name&gt;.bad", so the next
/// save does not overwrite it and it stays for inspection, and the caller starts from empty.
/// </summary>
public static class CorruptFile
{
    public const string Suffix = ".bad";

    /// <summary>Where <paramref name="path"/> is kept once moved aside.</summary>
    public static string AsidePath(string path) => path + Suffix;

    /// <summary>Moves the file aside (replacing an older one there); null when it went, else why not.</summary>
    public static string? MoveAside(string path)
    {
        try
        {
            File.Move(path, AsidePath(path), overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
