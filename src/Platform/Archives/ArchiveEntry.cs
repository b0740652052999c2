namespace Tamber.Platform.Archives;

/// <summary>One asset listed by an archive's manifest: its name, kind name, zip entry path and stored size.</summary>
public sealed record ArchiveEntry(string Name, string Kind, string Path, long Size);
