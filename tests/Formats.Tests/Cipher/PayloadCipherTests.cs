/*
 * Round-trips a payload through PayloadCipher: Payload puts the text key, wrapped with a private
 * key, in front of the body encrypted under that text key, and Decrypt opens the result with the
 * matching public key. A foreign key pair or a cut payload must throw. The tests share one key
 * pair, made once for the class.
 */
using System.Security.Cryptography;
using System.Text;
using Tamber.Formats.Cipher;

namespace Tamber.Formats.Tests.Cipher;

public sealed class PayloadCipherTests
{
    private static readonly RSAKey s_pair = PayloadCipher.NewKeyPair();

    private static byte[] Payload(byte[] plain, string textKey, string privateKey) =>
        [.. PayloadCipher.Wrap(Encoding.UTF8.GetBytes(textKey), privateKey), .. PayloadCipher.EncryptBody(plain, textKey)];

    [Theory]
    [InlineData("0123456789abcdef", 0)]
    [InlineData("0123456789abcdef01234567", 15)]
    [InlineData("0123456789abcdef0123456789abcdef", 70000)]
    public void WhatTheProducingSideMakes_TheLayoutReadsBackWithThePublicKey(string textKey, int length)
    {
        var plain = RandomNumberGenerator.GetBytes(length);
        var payload = Payload(plain, textKey, s_pair.PrivateKey);

        // The body grows by 1 to 16 padding bytes, so 0 and 15 both give 16, and 70000, already a
        // multiple of 16, gives 70016.
        Assert.Equal(PayloadCipher.KeyBlockSize + (length / 16 + 1) * 16, payload.Length);
        Assert.Equal(plain, PayloadCipher.Decrypt(payload, s_pair.PublicKey));
    }

    [Fact]
    public void APayloadFromAnotherKeyPair_OrCutShort_IsRefused()
    {
        var other = PayloadCipher.NewKeyPair();
        var payload = Payload("plain"u8.ToArray(), "0123456789abcdef", other.PrivateKey);

        Assert.ThrowsAny<Exception>(() => PayloadCipher.Decrypt(payload, s_pair.PublicKey));
        // One byte less than the key block; the next line instead leaves a body that is no longer
        // whole 16-byte blocks.
        Assert.Throws<CryptographicException>(() => PayloadCipher.Decrypt(payload[..(PayloadCipher.KeyBlockSize - 1)], other.PublicKey));
        Assert.Throws<CryptographicException>(() => PayloadCipher.Decrypt(payload[..^1], other.PublicKey));
    }
}
