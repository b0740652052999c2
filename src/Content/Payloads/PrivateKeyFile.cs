namespace Tamber.Content.Payloads;

/// <summary>Writes a private key file readable by its owner only, so the key is never left open to other users.</summary>
public static class PrivateKeyFile
{
    /// <summary>
    /// Writes <paramref name="privateKey"/> (Base64 PKCS#8) to <paramref name="path"/>. Without
    /// <paramref name="replace"/> an existing file is an error; with it the old key is replaced atomically.
    /// </summary>
    public static void Write(string path, string privateKey, bool replace)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var target = replace ? Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp") : full;
        try
        {
            using (var file = new FileStream(target, FileMode.CreateNew, FileAccess.Write))
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                using var writer = new StreamWriter(file);
                writer.WriteLine(privateKey);
            }
            if (replace) File.Move(target, full, overwrite: true);
        }
        catch when (replace)
        {
            File.Delete(target);
            throw;
        }
    }
}
