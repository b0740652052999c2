using System.Collections;
using System.Text;
using Tamber.Formats.Cipher;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Routines;
using Tamber.Shell.Runtime;
using Encoder = Tamber.Shell.Bundles.Encoder;

namespace Tamber.Shell.Tests.Bundles;

/// <summary>Key pairs made once for the whole run, and payloads built the way the tools build them.</summary>
internal static class Keys
{
    private static readonly Lazy<RSAKey> s_main = new(Encoder.GetRsaKey);
    private static readonly Lazy<RSAKey> s_other = new(Encoder.GetRsaKey);

    public const string TextKey = "0123456789abcdef";

    public static RSAKey Main => s_main.Value;

    public static RSAKey Other => s_other.Value;

    public static byte[] Payload(byte[] plain, string textKey = TextKey, RSAKey? pair = null) =>
        [.. Encoder.RSA_Encrypt(Encoding.UTF8.GetBytes(textKey), (pair ?? Main).PrivateKey), .. Encoder.AES_Encrypt(plain, textKey)];

    /// <summary>A body whose last plain byte is 0, which no PKCS#7 padding ends with.</summary>
    public static byte[] EncryptUnpadded(byte[] plain, string textKey)
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(textKey);
        return aes.EncryptEcb(plain, System.Security.Cryptography.PaddingMode.None);
    }

    public static byte[] WithBody(byte[] payload, byte[] body) => [.. payload.AsSpan(0, 128), .. body];

    public static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}

/// <summary>A World whose package carries a public key as its built-in "pub_rsa" resource.</summary>
internal sealed class CipherWorld : IDisposable
{
    private readonly string _package = Directory.CreateTempSubdirectory("tamber-cipher-").FullName;

    public CipherWorld(RSAKey? pair = null, bool init = true)
    {
        Directory.CreateDirectory(Path.Combine(_package, "resources"));
        if (pair != null || init) SetPublicKey((pair ?? Keys.Main).PublicKey);
        World = new World(new WorldOptions { PackagePath = _package });
        World.Log.Receiver = (text, _, _) => { lock (Lines) Lines.Add(text); };
        if (init) Encoder.InitDecoder();
    }

    public World World { get; }

    public List<string> Lines { get; } = [];

    public void SetPublicKey(string text) => File.WriteAllText(Path.Combine(_package, "resources", "pub_rsa.txt"), text);

    /// <summary>Runs <paramref name="routine"/> on the routine manager and steps frames until it has ended.</summary>
    public void RunToEnd(IEnumerator routine)
    {
        var done = false;
        CoroutineManager.Singleton.startCoroutine(Wrap(routine, () => done = true));
        TestSupport.Wait.Frames(World, () => done, "routine end");
    }

    private static IEnumerator Wrap(IEnumerator routine, Action end)
    {
        yield return CoroutineManager.Singleton.StartRoutine(routine);
        end();
    }

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(_package, recursive: true);
    }
}
