/*
 * Runs the keys command three times on one package and uses a bundle packed with the first key to
 * see which public key is in place. The bundle opens after the refused run and stops opening after
 * the forced one. The steps depend on each other's files, so their order matters.
 */
using static Tamber.Content.Tests.Tools.Tool;

namespace Tamber.Content.Tests.Tools;

public sealed class KeysCommandTests
{
    [Fact]
    public void AnExistingPackageKey_IsKeptUnlessForced_AndForcingWarnsThatOldBundlesStopOpening()
    {
        using var folder = new TempFolder();
        var package = folder.Combine("package");
        var publicKey = Path.Combine(package, "resources", "pub_rsa.txt");
        Assert.Equal(0, Run("keys", "--package", package, "--private-key", folder.Combine("old.txt")).Code);
        folder.Write("a.txt", [1]);
        Assert.Equal(0, Run("pack", folder.Combine("a.txt"), "--out", folder.Combine("ab"), "--private-key", folder.Combine("old.txt")).Code);
        var original = File.ReadAllText(publicKey);

        var refused = Run("keys", "--package", package, "--private-key", folder.Combine("new.txt"));

        Assert.Equal(1, refused.Code);
        Assert.Contains(publicKey, refused.Error);
        Assert.Contains("bundles packed with the old key will no longer open", refused.Error);
        Assert.Contains("--force", refused.Error);
        Assert.Equal(original, File.ReadAllText(publicKey));
        // A refusal must leave no half of a new pair behind: the public key is unchanged and no
        // private key is written.
        Assert.False(File.Exists(folder.Combine("new.txt")));
        Assert.Equal(0, Run("inspect", folder.Combine("ab", "a.ab"), "--package", package).Code);

        var forced = Run("keys", "--package", package, "--private-key", folder.Combine("new.txt"), "--force");

        Assert.Equal(0, forced.Code);
        Assert.Contains("warning", forced.Error);
        Assert.Contains("bundles packed with the old key will no longer open", forced.Error);
        Assert.NotEqual(original, File.ReadAllText(publicKey));
        // The bundle itself is untouched; it fails because the package now holds the public key of
        // another pair.
        Assert.Equal(1, Run("inspect", folder.Combine("ab", "a.ab"), "--package", package).Code);
    }
}
