using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.X509;
using Tamber.Content.Payloads;
using Tamber.Content.Publishing;
using Tamber.Formats.Cipher;

namespace Tamber.Content.Demo;

/// <summary>
/// The demo's two key pairs: the bundles' RSA pair and the update signing pair, made once in "keys/" beside the
/// package and read back by every later build. A game installed from an earlier build keeps opening what a rebuild
/// packs, and the AES text key, derived from the private key, makes unchanged sources pack into the same bytes, so
/// a rebuild changes the digests of changed bundles only.
/// </summary>
public sealed record DemoKeys(string BundlePublicKey, string BundlePrivateKey, string TextKey, string SigningKey, string VerificationKey)
{
    /// <summary>True when a key file was made by this call and is still to be written (<see cref="Save"/>).</summary>
    public bool MadeBundleKey { get; private init; }

    public bool MadeSigningKey { get; private init; }

    /// <summary>
    /// The keys in "keys/" beside <paramref name="outputFolder"/>, each made anew when its file is missing or
    /// <paramref name="makeNew"/> is set; a key file that cannot be read is an error naming it.
    /// </summary>
    public static DemoKeys LoadOrMake(string outputFolder, bool makeNew, Action<string>? progress)
    {
        var (privatePath, signingPath) = (DemoPackageBuilder.PrivateKeyPath(outputFolder), DemoPackageBuilder.SigningKeyPath(outputFolder));
        string bundlePublic, bundlePrivate, signing, verification;
        var madeBundle = makeNew || !File.Exists(privatePath);
        if (madeBundle)
        {
            (bundlePublic, bundlePrivate) = PayloadCipher.NewKeyPair();
            progress?.Invoke("made a new key pair");
        }
        else
        {
            bundlePrivate = ReadKey(privatePath);
            bundlePublic = Guard(privatePath, () => PublicKeyOf(bundlePrivate));
            progress?.Invoke($"kept the key pair of {privatePath}");
        }
        var madeSigning = makeNew || !File.Exists(signingPath);
        if (madeSigning) (signing, verification) = DocumentSigner.NewKeyPair();
        else
        {
            signing = ReadKey(signingPath);
            verification = Guard(signingPath, () => DocumentSigner.FromText(signing).PublicKey);
        }
        return new DemoKeys(bundlePublic, bundlePrivate, TextKeyOf(bundlePrivate), signing, verification) { MadeBundleKey = madeBundle, MadeSigningKey = madeSigning };
    }

    /// <summary>Writes the keys this build made (owner-only), once the build has succeeded.</summary>
    public void Save(string outputFolder, Action<string>? progress)
    {
        if (MadeBundleKey)
        {
            var privatePath = DemoPackageBuilder.PrivateKeyPath(outputFolder);
            PrivateKeyFile.Write(privatePath, BundlePrivateKey, replace: true);
            progress?.Invoke($"{privatePath} (private key; keep it out of version control)");
        }
        if (MadeSigningKey)
        {
            var signingPath = DemoPackageBuilder.SigningKeyPath(outputFolder);
            PrivateKeyFile.Write(signingPath, SigningKey, replace: true);
            progress?.Invoke($"{signingPath} (update signing key; keep it out of version control)");
        }
    }

    /// <summary>The Base64 SubjectPublicKeyInfo of the RSA pair whose Base64 PKCS#8 private key is given.</summary>
    public static string PublicKeyOf(string privateKey)
    {
        var key = (RsaPrivateCrtKeyParameters)PayloadCipher.ReadPrivateKey(privateKey);
        var publicKey = new RsaKeyParameters(false, key.Modulus, key.PublicExponent);
        return Convert.ToBase64String(SubjectPublicKeyInfoFactory.CreateSubjectPublicKeyInfo(publicKey).GetEncoded());
    }

    /// <summary>16 hexadecimal characters from the private key: the same key always packs the same bytes.</summary>
    private static string TextKeyOf(string privateKey) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("demo bundle text key\n" + privateKey)))[..16];

    private static string ReadKey(string path) => File.ReadAllText(path).Trim();

    private static string Guard(string path, Func<string> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Key file '{path}' cannot be read ({e.Message}); run 'tamber demo --new-keys' to make new keys (an installed game then downloads its content again).", e);
        }
    }
}
