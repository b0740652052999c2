namespace Tamber.Shell.HotUpdate;

/// <summary>
/// One listed file: its name with extension (the key of the lists), version and download level (background and
/// in-game lists), size in bytes and MD5 as 32 upper-case hexadecimal digits (null where a list gives none).
/// </summary>
public sealed record FileEntry(string resName, int version, int priority, long size, string? md5);
