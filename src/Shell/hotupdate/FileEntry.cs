namespace Tamber.Shell.HotUpdate;

/// <summary>
/// One listed file: its name with extension (the key of the lists), version and download level (background and
/// in-game lists), size in bytes, MD5 as 32 upper-case hexadecimal digits and SHA-256 as 64 (each null where a list gives none).
/// </summary>
public sealed record FileEntry(string resName, int version, int priority, long size, string? md5, string? sha256 = null);
