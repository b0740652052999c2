namespace Tamber.Content.Publishing;

/// <summary>One file as an update folder lists it: name, digest (32 upper-case hex digits), size and, for bundles, version and level.</summary>
public sealed record PublishedFile(string Res, string SourcePath, string Md5, long Size, int Version = 0, int Level = 0);
