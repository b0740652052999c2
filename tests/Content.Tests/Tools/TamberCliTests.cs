/*
 * Exercises the key, pack, inspect and unpack commands in process, each step feeding on the files
 * the one before it wrote. The first test follows a folder of assets into a signed bundle and back
 * out; the second provokes failures and checks that the error names the file concerned. Exit code
 * 1 and TamberCli.UsageError are told apart: the latter answers a path argument that does not
 * exist.
 */
using Tamber.Tools;
using static Tamber.Content.Tests.Tools.Tool;

namespace Tamber.Content.Tests.Tools;

public sealed class TamberCliTests
{
    [Fact]
    public void KeysThenPackThenInspectAndUnpack()
    {
        using var folder = new TempFolder();
        folder.Write("src/ui/logo.png", Samples.Png(4, 4));
        folder.Write("src/ui/strings.txt", "hello"u8.ToArray());
        var package = folder.Combine("package");
        var key = folder.Combine("keys", "private_rsa.txt");

        Assert.Equal(0, Run("keys", "--package", package, "--private-key", key).Code);
        // A second run on the same paths must refuse, since replacing the private key would cut
        // off bundles already signed with it.
        var again = Run("keys", "--package", package, "--private-key", key);
        Assert.Equal(1, again.Code);
        Assert.Contains(key, again.Error);

        var pack = Run("pack", folder.Combine("src", "ui"), "--out", Path.Combine(package, "assets", "ab"), "--private-key", key);
        Assert.Equal(0, pack.Code);
        // The folder src/ui becomes one bundle named after it, and its two files are counted as
        // progress.
        Assert.Contains("[ui.ab 1/2]", pack.Output);
        Assert.Contains("Done: 1 bundles, 2 assets", pack.Output);

        var bundle = Path.Combine(package, "assets", "ab", "ui.ab");
        // Inspecting takes the package, not the private key: what is needed to read the bundle was
        // put there by `keys`.
        var inspect = Run("inspect", bundle, "--package", package);
        Assert.Equal(0, inspect.Code);
        Assert.Contains("4x4", inspect.Output);
        Assert.Contains("strings", inspect.Output);

        Assert.Equal(0, Run("unpack", bundle, "--package", package, "--out", folder.Combine("unpacked")).Code);
        Assert.Equal("hello", File.ReadAllText(folder.Combine("unpacked", "strings.txt")));
    }

    [Fact]
    public void FailuresNameWhatFailedAndExitNonZero()
    {
        using var folder = new TempFolder();
        var first = folder.Combine("first");
        var second = folder.Combine("second");
        Run("keys", "--package", first, "--private-key", folder.Combine("k1"));
        Run("keys", "--package", second, "--private-key", folder.Combine("k2"));
        folder.Write("a.txt", [1]);
        Run("pack", folder.Combine("a.txt"), "--out", folder.Combine("out"), "--private-key", folder.Combine("k1"));

        // The bundle was packed with the first package's key, so the second package, with a pair
        // of its own, cannot open it.
        var wrongKey = Run("inspect", folder.Combine("out", "a.ab"), "--package", second);
        Assert.Equal(1, wrongKey.Code);
        Assert.Contains("a.ab", wrongKey.Error);

        var noKey = Run("pack", folder.Combine("a.txt"), "--out", folder.Combine("out"), "--private-key", folder.Combine("absent"));
        Assert.Equal(TamberCli.UsageError, noKey.Code);
        Assert.Contains("absent", noKey.Error);

        var noInput = Run("pack", folder.Combine("missing.png"), "--out", folder.Combine("out"), "--private-key", folder.Combine("k1"));
        Assert.Equal(TamberCli.UsageError, noInput.Code);
        Assert.Contains("missing.png", noInput.Error);

        Assert.NotEqual(0, Run("pack").Code);
    }
}
