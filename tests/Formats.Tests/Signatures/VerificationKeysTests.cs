/*
 * Checks how VerificationKeys.Read takes two optional texts, one unnamed key and one list of named
 * keys, and how UpdateMetadata.ParseTime reads an expiry. Two nulls mean no keys and give null,
 * but a text that is present and unusable throws an error naming the resource. The valid key is
 * generated once for the class.
 */
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Security;
using Org.BouncyCastle.X509;
using Tamber.Formats.Signatures;

namespace Tamber.Formats.Tests.Signatures;

public sealed class VerificationKeysTests
{
    private static readonly string s_key = NewPublicKey();

    private static string NewPublicKey()
    {
        var generator = new Ed25519KeyPairGenerator();
        generator.Init(new Ed25519KeyGenerationParameters(new SecureRandom()));
        // The public key is wrapped as a DER SubjectPublicKeyInfo and then written in base64, the
        // form the tests pass to Read as a usable key.
        return Convert.ToBase64String(SubjectPublicKeyInfoFactory.CreateSubjectPublicKeyInfo(generator.GenerateKeyPair().Public).GetEncoded());
    }

    /// <summary>
    /// Attribute arguments must be constants, so {key} stands in the text until the test puts the
    /// generated key there. With "k:1" the key itself is valid, which leaves the id as the reason
    /// for the refusal.
    /// </summary>
    [Theory]
    [InlineData(" \n", null, "'update_pub' is blank")]
    [InlineData("bm90IGEga2V5", null, "update_pub: the update verification key is not")]
    [InlineData(null, "# only a comment\n", "'update_keys' holds no key")]
    [InlineData(null, "k1\n", "has a line that is not '<id> <key>': 'k1'")]
    [InlineData(null, "k:1 {key}\n", "has a line that is not '<id> <key>'")]
    [InlineData(null, "k1 {key}\nk1 {key}\n", "names key 'k1' twice")]
    [InlineData(null, "k1 bm90IGEga2V5\n", "update_keys key 'k1': the update verification key is not")]
    public void AKeyResourceThatIsThereButUnusableIsAnErrorNamingIt(string? unnamed, string? named, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => VerificationKeys.Read(unnamed, named?.Replace("{key}", s_key, StringComparison.Ordinal)));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void NoResourceIsNoKeyAndNamedKeysAreFoundByTheirIds()
    {
        Assert.Null(VerificationKeys.Read(null, null));

        // The list mixes a comment, a blank line and a Windows line ending, and the id must come
        // out without any of them.
        var keys = VerificationKeys.Read(null, $"# rotated\n\nk-2.a {s_key}\r\n")!;

        Assert.Equal(["k-2.a"], keys.NamedIds);
        Assert.NotNull(keys.Find("k-2.a"));
        Assert.Null(keys.Find(null));
    }

    [Theory]
    [InlineData("2027-01-09T06:00:00Z", true)]
    [InlineData("2027-01-09T14:00:00+08:00", true)]
    [InlineData("2027-01-09T06:00:00", false)]
    [InlineData("next week", false)]
    public void AnExpiryNeedsItsOffset(string text, bool read)
    {
        var time = UpdateMetadata.ParseTime(text);

        Assert.Equal(read, time != null);
        // DateTimeOffset equality compares instants, so 14:00 at +08:00 equals 06:00 UTC and one
        // expected value serves both readable cases.
        if (read) Assert.Equal(new DateTimeOffset(2027, 1, 9, 6, 0, 0, TimeSpan.Zero), time);
    }
}
