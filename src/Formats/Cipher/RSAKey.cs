namespace Tamber.Formats.Cipher;

/// <summary>An RSA key pair as Base64 text: the public half as X.509 SubjectPublicKeyInfo, the private half as PKCS#8.</summary>
public readonly record struct RSAKey(string PublicKey, string PrivateKey);
