using System.Globalization;

namespace Tamber.Platform.Storage;

/// <summary>
/// Temporary folders that carry the id of the process that made them ("prefix" + pid + "-" + random letters),
/// so that a later run removes those whose owner was killed before it could remove them itself.
/// </summary>
public static class OwnedTempFolders
{
    public static string Create(string prefix) => Directory.CreateTempSubdirectory($"{prefix}{Environment.ProcessId}-").FullName;

    /// <summary>Deletes the folders made by <see cref="Create"/> with this prefix whose process is gone; answers how many went.</summary>
    public static int RemoveStale(string prefix)
    {
        var removed = 0;
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), prefix + "*"))
        {
            var rest = Path.GetFileName(folder)[prefix.Length..];
            var dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || !OwnerProcess.IsGone(pid)) continue;
            try
            {
                Directory.Delete(folder, recursive: true);
                removed++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }
}
