/*
 * Exercises the demo package build: when it is skipped, what a rebuild leaves byte for byte alike,
 * how faulty sources are reported, and how the command line wraps it. Each test copies the demo
 * sources into its own temporary folder and builds to build/package there, so it can edit or
 * delete files freely. Two helpers take a snapshot of the package's parent folder, one by write
 * time and one by content hash; a test changes one input, builds again and compares. Steps within
 * a test rely on the state left by the steps before them, so their order matters.
 */
using Tamber.Content.Demo;
using Tamber.Tools;

namespace Tamber.Content.Tests.Demo;

public sealed class DemoPackageBuilderTests
{
    /// <summary>
    /// Walks the parent of the given path, so files beside the package count too. A file rewritten
    /// with the same bytes still shows up, which a content hash would miss.
    /// </summary>
    private static Dictionary<string, DateTime> Stamps(string folder) =>
        Directory.EnumerateFiles(Path.GetDirectoryName(folder)!, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);

    [Fact]
    public void BuildsOnlyWhenMissingOrOlderThanItsSourcesOrItsKeysNoLongerMatch()
    {
        using var folder = new TempFolder();
        var source = DemoSources.CopyTo(folder);
        var package = folder.Combine("build", "package");
        var lines = new List<string>();

        Assert.True(DemoPackageBuilder.BuildIfMissing(source, package, lines.Add));
        Assert.Contains(lines, l => l.StartsWith("assets/ab/dft_r8.ab (", StringComparison.Ordinal));
        var first = Stamps(package);
        var publicKey = File.ReadAllText(Path.Combine(package, DemoPackageBuilder.PublicKeyEntry));

        lines.Clear();
        Assert.False(DemoPackageBuilder.BuildIfMissing(source, package, lines.Add));
        Assert.Equal(first, Stamps(package));
        Assert.Equal([$"{package} is up to date"], lines);

        // A time one minute ahead makes this source newer than the files just built without
        // waiting for the clock to move on. The rebuild it causes must keep the existing key pair,
        // which the unchanged public key shows.
        File.SetLastWriteTimeUtc(Path.Combine(source, "ui_loading.json"), DateTime.UtcNow.AddMinutes(1));
        Assert.True(DemoPackageBuilder.BuildIfMissing(source, package));
        Assert.Equal(publicKey, File.ReadAllText(Path.Combine(package, DemoPackageBuilder.PublicKeyEntry)));

        // Setting the source back to the past must first give false again. Only then does the true
        // after the key swap come from the keys and not from a source that is still newer.
        File.SetLastWriteTimeUtc(Path.Combine(source, "ui_loading.json"), DateTime.UtcNow.AddMinutes(-1));
        Assert.False(DemoPackageBuilder.BuildIfMissing(source, package));
        Tamber.Content.Payloads.PrivateKeyFile.Write(DemoPackageBuilder.PrivateKeyPath(package), Samples.KeyPair.Value.PrivateKey, replace: true);
        Assert.True(DemoPackageBuilder.BuildIfMissing(source, package));

        // One missing output is enough for a rebuild, even though the package folder and its other
        // files are there.
        File.Delete(Path.Combine(package, "assets", "ab", "ui_loading_atlas0.ab"));
        Assert.True(DemoPackageBuilder.BuildIfMissing(source, package));
        // The pattern also matches siblings whose names begin with "package", so a single result
        // means no working copy was left beside the finished one.
        Assert.Equal([package], Directory.GetDirectories(folder.Combine("build"), "package*"));
    }

    /// <summary>
    /// Maps paths relative to the package's parent to content hashes, so update files beside the
    /// package are covered as well. The separators around "keys" and "scripts" make the filters
    /// match whole folder names only.
    /// </summary>
    private static Dictionary<string, string> Digests(string package) =>
        Directory.EnumerateFiles(Path.GetDirectoryName(package)!, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "keys" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            // The compiled scripts beside the package are an input of the build, not what it makes.
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "scripts" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(Path.GetDirectoryName(package)!, f), f => Convert.ToHexString(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void ARebuildKeepsTheKeysAndChangesOnlyWhatChanged_NewKeysChangeEverything()
    {
        using var folder = new TempFolder();
        var source = DemoSources.CopyTo(folder);
        var package = folder.Combine("build", "package");
        DemoPackageBuilder.Build(source, package);
        var keys = (File.ReadAllText(DemoPackageBuilder.PrivateKeyPath(package)), File.ReadAllText(DemoPackageBuilder.SigningKeyPath(package)));
        var first = Digests(package);

        var lines = new List<string>();
        DemoPackageBuilder.Build(source, package, lines.Add);
        // Equal hashes after a second build mean that nothing random or time-dependent gets into
        // these files while the keys stay the same.
        Assert.Equal(first, Digests(package));
        Assert.Equal(keys, (File.ReadAllText(DemoPackageBuilder.PrivateKeyPath(package)), File.ReadAllText(DemoPackageBuilder.SigningKeyPath(package))));
        Assert.DoesNotContain("made a new key pair", lines);

        // The packer reads the compiled modules (demo.json's "scripts").
        var title = folder.Combine("build", "scripts", "game", "title.js");
        File.AppendAllText(title, "\n// changed\n");
        DemoPackageBuilder.Build(source, package);
        // Looking up each path in the first snapshot throws for a file the first build did not
        // make, so an added file fails here too. The resource list changes along with the script
        // bundle because it holds that bundle's MD5.
        var changed = Digests(package).Where(p => first[p.Key] != p.Value).Select(p => p.Key.Replace('\\', '/')).Order().ToList();
        Assert.Equal(["package/assets/ab/bundlejs.jb", "package/resources/buildInResList.json", "update/forced/bundlejs.jb"], changed);

        lines.Clear();
        DemoPackageBuilder.Build(source, package, lines.Add, newKeys: true);
        Assert.Contains("made a new key pair", lines);
        Assert.NotEqual(keys.Item1, File.ReadAllText(DemoPackageBuilder.PrivateKeyPath(package)));
        Assert.NotEqual(first[Path.Combine("package", DemoPackageBuilder.PublicKeyEntry)], Digests(package)[Path.Combine("package", DemoPackageBuilder.PublicKeyEntry)]);
    }

    /// <summary>
    /// Each row gives a file, the text to replace in it, the new text and a part of the expected
    /// message. The first two rows are opposite mismatches: adding extra.ab lists a bundle that is
    /// not built, while renaming dft_r8.ab leaves a built bundle unlisted.
    /// </summary>
    [Theory]
    [InlineData("buildInResList.json", "\"dft_r8.ab\": {}", "\"dft_r8.ab\": {}, \"extra.ab\": {}", "not built: extra.ab")]
    [InlineData("buildInResList.json", "\"dft_r8.ab\": {}", "\"dft.ab\": {}", "not listed: dft_r8.ab")]
    [InlineData("LocalConfig.json", "\"appVer\"", "\"version\"", "has no \"appVer\"")]
    [InlineData("demo.json", "../fonts/wqy-microhei.ttc", "../fonts/gone.ttf", "gone.ttf")]
    [InlineData("demo.json", "\"pictures/splash.png\"", "\"pictures/splash.png\", \"pictures/splash.png\"", "already has a resource 'splash.png'")]
    [InlineData("demo.json", "\"fonts\"", "\"fontz\"", "demo.json")]
    [InlineData("ui_loading.json", "\"pictures/panel.png\"", "\"pictures/gone.png\"", "gone.png")]
    public void FaultsNameTheFileAndLeaveTheEarlierPackageAsItWas(string file, string find, string replace, string expected)
    {
        using var folder = new TempFolder();
        var source = DemoSources.CopyTo(folder);
        var package = folder.Combine("build", "package");
        DemoPackageBuilder.Build(source, package);
        var before = Stamps(package);

        var path = Path.Combine(source, file);
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is absent. Without this check an outdated row would
        // look like a build that accepts bad input.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
        var e = Record.Exception(() => DemoPackageBuilder.Build(source, package));
        // InvalidDataException does not derive from IOException, so both are named. The test is
        // also false for null, so a build that succeeds fails here.
        Assert.True(e is IOException or InvalidDataException, e?.ToString());
        Assert.Contains(expected, e!.Message);
        Assert.Equal(before, Stamps(package));
        Assert.Equal([package], Directory.GetDirectories(folder.Combine("build"), "package*"));
    }

    [Fact]
    public void DemoVerbBuildsReportsEachFileAndRefusesAMissingSourceAsAUsageError()
    {
        using var folder = new TempFolder();
        var source = DemoSources.CopyTo(folder);
        var package = folder.Combine("build", "package");
        var output = new StringWriter();
        var error = new StringWriter();
        int Run(params string[] args) => TamberCli.Build(output, error).Parse(args).Invoke();

        Assert.Equal(0, Run("demo", "--source", source, "--out", package));
        Assert.Contains("resources/pub_rsa.txt", output.ToString());
        Assert.Contains($"Built the demo package {package}", output.ToString());
        // Output piles up in the shared writer. Without clearing it, the first run's "Built the
        // demo package" would satisfy the later check on the --force run.
        output.GetStringBuilder().Clear();
        Assert.Equal(0, Run("demo", "--source", source, "--out", package));
        Assert.Contains("is up to date", output.ToString());
        Assert.Equal(0, Run("demo", "--source", source, "--out", package, "--force"));
        Assert.Contains("Built the demo package", output.ToString());

        var missing = folder.Combine("nowhere");
        Assert.Equal(TamberCli.UsageError, TamberCli.Invoke(["demo", "--source", missing, "--out", package], output, error));
        Assert.Contains($"--source: no folder at '{missing}'", error.ToString());

        output.GetStringBuilder().Clear();
        // Help is written to the output of the invocation configuration, so the writer has to be
        // passed there to capture it.
        Assert.Equal(0, TamberCli.Build(output, error).Parse(["demo", "--help"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output }));
        Assert.All(["--source", "--out", "--force"], option => Assert.Contains(option, output.ToString()));
    }
}
