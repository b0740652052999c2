using Tamber.Platform.Storage;

namespace Tamber.Content.Payloads;

/// <summary>Writes a private key file readable by its owner only, so the key is never left open to other users.</summary>
public static class PrivateKeyFile
{
    /// <summary>Owner read and write: the mode the file is created with, so no other user can read it at any moment.</summary>
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Writes <paramref name="privateKey"/> (Base64 PKCS#8) and a line end to <paramref name="path"/>, atomically.
    /// Without <paramref name="replace"/> an existing file is an error; with it the old key is replaced.
    /// </summary>
    public static void Write(string path, string privateKey, bool replace)
    {
        var full = Path.GetFullPath(path);
        if (!replace && File.Exists(full)) throw new IOException($"The file '{full}' already exists.");
        AtomicFile.WriteAllText(full, privateKey + Environment.NewLine, unixCreateMode: Mode);
    }
}
