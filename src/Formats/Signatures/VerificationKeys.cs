using Org.BouncyCastle.Crypto.Parameters;

namespace Tamber.Formats.Signatures;

/// <summary>
/// The keys a package verifies update documents with: the unnamed key of "update_pub" (one Base64
/// SubjectPublicKeyInfo) and the named keys of "update_keys" (one "&lt;id&gt; &lt;Base64 key&gt;" a line; blank
/// lines and lines starting with '#' are skipped). A resource that is there but holds no usable key is an error,
/// never "no key": a damaged package must not take unsigned documents.
/// </summary>
public sealed class VerificationKeys
{
    private readonly Ed25519PublicKeyParameters? _unnamed;
    private readonly Dictionary<string, Ed25519PublicKeyParameters> _named;

    private VerificationKeys(Ed25519PublicKeyParameters? unnamed, Dictionary<string, Ed25519PublicKeyParameters> named) => (_unnamed, _named) = (unnamed, named);

    public IReadOnlyCollection<string> NamedIds => _named.Keys;

    /// <summary>
    /// The keys of the two resource texts (null where the package has no such resource); null when it has neither.
    /// A blank or unreadable resource throws <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public static VerificationKeys? Read(string? unnamedText, string? namedText)
    {
        if (unnamedText == null && namedText == null) return null;
        Ed25519PublicKeyParameters? unnamed = null;
        if (unnamedText != null)
        {
            if (string.IsNullOrWhiteSpace(unnamedText)) throw new InvalidDataException($"the verification key resource '{UpdateSignature.PublicKeyResource}' is blank");
            unnamed = ReadKey(UpdateSignature.PublicKeyResource, unnamedText);
        }
        var named = new Dictionary<string, Ed25519PublicKeyParameters>(StringComparer.Ordinal);
        if (namedText != null)
        {
            foreach (var raw in namedText.Split('\n'))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith('#')) continue;
                var space = line.IndexOfAny([' ', '\t']);
                var id = space < 0 ? line : line[..space];
                if (space < 0 || KeyIdProblem(id) != null)
                    throw new InvalidDataException($"the verification key resource '{UpdateSignature.NamedKeysResource}' has a line that is not '<id> <key>': '{line}'");
                if (named.ContainsKey(id)) throw new InvalidDataException($"the verification key resource '{UpdateSignature.NamedKeysResource}' names key '{id}' twice");
                named[id] = ReadKey(UpdateSignature.NamedKeysResource + " key '" + id + "'", line[space..]);
            }
            if (named.Count == 0) throw new InvalidDataException($"the verification key resource '{UpdateSignature.NamedKeysResource}' holds no key");
        }
        return new VerificationKeys(unnamed, named);
    }

    /// <summary>The key a signature names; null (the unnamed key) for a bare signature.</summary>
    public Ed25519PublicKeyParameters? Find(string? id) => id == null ? _unnamed : _named.GetValueOrDefault(id);

    /// <summary>Null when <paramref name="id"/> may name a key: 1 to 32 letters, digits, '-', '_' or '.'.</summary>
    public static string? KeyIdProblem(string id) =>
        id.Length is 0 or > 32 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')
            ? $"the key id '{id}' is not 1 to 32 letters, digits, '-', '_' or '.'"
            : null;

    /// <summary>The key in <paramref name="text"/>; a key that does not read is an error naming <paramref name="what"/>.</summary>
    private static Ed25519PublicKeyParameters ReadKey(string what, string text)
    {
        try
        {
            return UpdateSignature.ReadPublicKey(text);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException(what + ": " + e.Message, e);
        }
    }
}
