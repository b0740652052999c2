using System.Security.Cryptography;
using Tamber.Formats.Signatures;

namespace Tamber.Shell.Runtime;

/// <summary>
/// The digests the file lists give: MD5 as 32 upper-case hexadecimal digits (the records keep it), and SHA-256 as
/// 64 hexadecimal digits where a list gives it, which is the one a forged twin of a file cannot match.
/// </summary>
public static class FileDigest
{
    /// <summary>Downloads of one file whose digest keeps mismatching, beyond the first, before the road's failure (a box or a callback).</summary>
    public const int MaxDigestRetries = 3;

    public static string Md5Hex(byte[] data) => Convert.ToHexString(MD5.HashData(data));

    public static string Md5HexOfFile(string path)
    {
        using var stream = Open(path);
        return Convert.ToHexString(MD5.HashData(stream));
    }

    /// <summary>
    /// Null when <paramref name="data"/> has each listed digest (a null one is not checked); otherwise what it has:
    /// its MD5 when that differs, else "SHA-256 " and its SHA-256.
    /// </summary>
    public static string? Mismatch(ReadOnlySpan<byte> data, string? md5, string? sha256) => Mismatch(FileDigests.Of(data), md5, sha256);

    /// <summary>As <see cref="Mismatch(ReadOnlySpan{byte}, string?, string?)"/> for a file, read once for both digests.</summary>
    public static string? MismatchOfFile(string path, string? md5, string? sha256) => Mismatch(FileDigests.OfFile(path), md5, sha256);

    private static string? Mismatch(FileDigests got, string? md5, string? sha256) =>
        md5 != null && got.Md5 != md5 ? got.Md5
        : sha256 != null && !SameHex(got.Sha256, sha256) ? "SHA-256 " + got.Sha256
        : null;

    private static bool SameHex(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static FileStream Open(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
}
