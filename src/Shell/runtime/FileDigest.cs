using System.Security.Cryptography;

namespace Tamber.Shell.Runtime;

/// <summary>MD5 digests as the file lists give them: 32 upper-case hexadecimal digits.</summary>
public static class FileDigest
{
    /// <summary>Downloads of one file whose digest keeps mismatching, beyond the first, before the road's failure (a box or a callback).</summary>
    public const int MaxDigestRetries = 3;

    public static string Md5Hex(byte[] data) => Convert.ToHexString(MD5.HashData(data));

    public static string Md5HexOfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return Convert.ToHexString(MD5.HashData(stream));
    }
}
