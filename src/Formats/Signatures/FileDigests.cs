/*
 * Hashes bytes held in memory or streamed from disk; both routes give equal records for equal
 * bytes, so results compare by value.
 */
using System.Security.Cryptography;

namespace Tamber.Formats.Signatures;

/// <summary>The two digests a file list gives for a file, as upper-case hexadecimal, from one streaming read.</summary>
public readonly record struct FileDigests(string Md5, string Sha256, long Length)
{
    public static FileDigests Of(ReadOnlySpan<byte> data) =>
        new(Convert.ToHexString(MD5.HashData(data)), UpdateMetadata.Sha256Hex(data), data.Length);

    public static FileDigests OfFile(string path)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using var sha256 = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Counted from the bytes actually hashed, so it describes the same data as the digests.
        long length = 0;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan))
        {
            var buffer = new byte[1 << 16];
            int read;
            // A read may fill only part of the buffer, so just the first read bytes count: 100,000
            // bytes could arrive as 65,536 and 34,464. An empty file skips the loop and gets
            // length 0.
            while ((read = stream.Read(buffer)) > 0)
            {
                md5.AppendData(buffer, 0, read);
                sha256.AppendData(buffer, 0, read);
                length += read;
            }
        }
        return new(Convert.ToHexString(md5.GetHashAndReset()), Convert.ToHexString(sha256.GetHashAndReset()), length);
    }
}
