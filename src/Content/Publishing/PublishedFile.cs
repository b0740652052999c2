namespace Tamber.Content.Publishing;

/// <summary>One file as an update folder lists it: name, digests (MD5 32 and SHA-256 64 upper-case hex digits), size and, for bundles, version and level.</summary>
public sealed record PublishedFile(string Res, string SourcePath, string Md5, string Sha256, long Size, int Version = 0, int Level = 0);
