/*
 * Walks one published site through a key change, using the real commands in order: create the
 * first key, publish, add a second key to the package, then resign the site with it. The
 * verification keys are read from the package before and after the addition, so one test can play
 * both an old client and a new one. Each signed document is then checked against both sets.
 */
using System.Text.Json.Nodes;
using Tamber.Formats.Signatures;
using static Tamber.Content.Tests.Tools.Tool;

namespace Tamber.Content.Tests.Tools;

/// <summary>Key rotation and renewal from the command line, as docs/formats.md tells a publisher to run them.</summary>
public sealed class SigningRotationTests
{
    [Fact]
    public void ANewKeyIsAddedBesideTheOldOneAndResignRenewsAndSignsWithItLeavingTheListsAsTheyWere()
    {
        using var temp = new TempFolder();
        var package = temp.Combine("package");
        temp.Write("content/forced/a.ab", "a"u8.ToArray());
        var manifest = temp.Write("content/publish.json", """{ "forced": { "version": "1.0.1", "files": ["forced"] } }"""u8.ToArray());
        var (oldKey, newKey, site) = (temp.Combine("keys", "old.txt"), temp.Combine("keys", "k2.txt"), temp.Combine("site"));
        var versionPath = Path.Combine(site, "version", "999", "1", "android", "version.json");
        var listPath = Path.Combine(site, "force", "999", "1.0.1", "android", "files.json");

        Assert.Equal(0, Run("signing-key", "--package", package, "--signing-key", oldKey).Code);
        Assert.Equal(0, Run("publish", manifest, "--out", site, "--base-url", "http://127.0.0.1:8080/", "--signing-key", oldKey).Code);
        // Read now, before k2 is added: this set stands for a client built earlier and must not
        // learn of the new key.
        var oldClient = Keys(package);
        Assert.Null(UpdateSignature.Problem(File.ReadAllBytes(versionPath), File.ReadAllText(versionPath + ".sig"), oldClient));
        // Sequence and list bytes are kept from before the resign, to compare with what it leaves
        // behind.
        var firstSequence = (long)JsonNode.Parse(File.ReadAllText(versionPath))!["sequence"]!;
        var list = File.ReadAllBytes(listPath);

        var add = Run("signing-key", "--package", package, "--add", "k2", "--signing-key", newKey);
        Assert.True(add.Code == 0, add.Error);
        Assert.Contains("k2", File.ReadAllText(Path.Combine(package, "resources", "update_keys.txt")));
        // The id alone decides the refusal: the key file named here is a different one, yet k2 is
        // already taken.
        var again = Run("signing-key", "--package", package, "--add", "k2", "--signing-key", temp.Combine("keys", "k2b.txt"));
        Assert.Equal(1, again.Code);
        Assert.Contains("already has a verification key 'k2'", again.Error);

        var resign = Run("resign", site, "--signing-key", newKey, "--key-id", "k2", "--valid-days", "30");
        Assert.True(resign.Code == 0, resign.Error);

        var newClient = Keys(package);
        foreach (var doc in new[] { versionPath, listPath })
        {
            // The signature text starts with the key id, which tells a client which of its keys to
            // verify with.
            Assert.StartsWith("k2:", File.ReadAllText(doc + ".sig"), StringComparison.Ordinal);
            Assert.Null(UpdateSignature.Problem(File.ReadAllBytes(doc), File.ReadAllText(doc + ".sig"), newClient));
            Assert.Contains("names key 'k2'", UpdateSignature.Problem(File.ReadAllBytes(doc), File.ReadAllText(doc + ".sig"), oldClient));
        }
        Assert.Equal(list, File.ReadAllBytes(listPath));
        var renewed = JsonNode.Parse(File.ReadAllText(versionPath))!;
        Assert.True((long)renewed["sequence"]! > firstSequence);
        // The resign asked for 30 days; checking against 29 leaves a day of slack for the time the
        // test takes.
        Assert.True(UpdateMetadata.ParseTime((string?)renewed["expires"]) > DateTimeOffset.UtcNow.AddDays(29));
        // The version document pins the list, so the pin must still match the bytes read before
        // the resign.
        Assert.Null(UpdateMetadata.ReadPin(renewed["forceResList"])!.Problem(list));
    }

    /// <summary>The keys a client built from the package folder as it stands would verify with.</summary>
    private static VerificationKeys Keys(string package)
    {
        // A missing resource file reads as null, so a package without named keys can still be
        // read.
        string? Text(string name) => File.Exists(Path.Combine(package, "resources", name + ".txt")) ? File.ReadAllText(Path.Combine(package, "resources", name + ".txt")) : null;
        return VerificationKeys.Read(Text(UpdateSignature.PublicKeyResource), Text(UpdateSignature.NamedKeysResource))!;
    }
}
