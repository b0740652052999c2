using System.Security.Cryptography;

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
    public static string? Mismatch(ReadOnlySpan<byte> data, string? md5, string? sha256)
    {
        if (md5 != null && Convert.ToHexString(MD5.HashData(data)) is var gotMd5 && gotMd5 != md5) return gotMd5;
        if (sha256 != null && Convert.ToHexString(SHA256.HashData(data)) is var gotSha && !SameHex(gotSha, sha256)) return "SHA-256 " + gotSha;
        return null;
    }

    /// <summary>As <see cref="Mismatch(ReadOnlySpan{byte}, string?, string?)"/> for a file, read once for both digests.</summary>
    public static string? MismatchOfFile(string path, string? md5, string? sha256)
    {
        using var md5Hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using var shaHash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using (var stream = Open(path))
        {
            var buffer = new byte[1 << 16];
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                if (md5 != null) md5Hash.AppendData(buffer, 0, read);
                if (sha256 != null) shaHash.AppendData(buffer, 0, read);
            }
        }
        if (md5 != null && Convert.ToHexString(md5Hash.GetHashAndReset()) is var gotMd5 && gotMd5 != md5) return gotMd5;
        if (sha256 != null && Convert.ToHexString(shaHash.GetHashAndReset()) is var gotSha && !SameHex(gotSha, sha256)) return "SHA-256 " + gotSha;
        return null;
    }

    private static bool SameHex(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static FileStream Open(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
}
