/*
 * Runs one command line per row through the tool and expects a usage error that names the option
 * or argument at fault. The rows are templates: {dir} stands for a temporary folder that exists
 * and {file} for a JSON file inside it, and both are filled in before the run. Every row that
 * takes an output folder uses {dir}/out, so the absence of that folder afterwards shows that
 * nothing was written.
 */
using Tamber.Tools;
using static Tamber.Content.Tests.Tools.Tool;

namespace Tamber.Content.Tests.Tools;

/// <summary>Every verb checks its values while parsing: a bad one is a usage error (exit 2) naming the option, and nothing runs.</summary>
public sealed class OptionValueTests
{
    /// <summary>
    /// Apart from the fault under test, a row's values should pass the checks, or another message
    /// could come first. For example, the 16-character AES key given to uipack has a valid length,
    /// so what is refused is its use without --bundles, while "short" has 5 bytes and fails on
    /// length.
    /// </summary>
    [Theory]
    [InlineData("", "Required command was not provided")]
    [InlineData("keys", "--package")]
    [InlineData("keys --package {dir} --colour red", "--colour")]
    [InlineData("signing-key", "--package")]
    [InlineData("pack --out {dir}/out", "Nothing to pack")]
    [InlineData("pack {dir}/missing.png --out {dir}/out", "<inputs>: no file or folder at '{dir}/missing.png'")]
    [InlineData("pack --manifest {dir}/none.json --out {dir}/out", "--manifest: no file at '{dir}/none.json'")]
    [InlineData("pack {file} --out {dir}/out --aes-key short", "--aes-key: an AES text key must be 16, 24 or 32 bytes")]
    [InlineData("pack {file} --out {dir}/out --private-key {dir}/absent.txt", "--private-key: no file at '{dir}/absent.txt'")]
    [InlineData("inspect {dir}/none.ab --package {dir}", "<bundles>: no file at '{dir}/none.ab'")]
    [InlineData("inspect {file} --package {dir}/none", "--package: no file or folder at '{dir}/none'")]
    [InlineData("unpack {dir}/none.ab --package {dir} --out {dir}/out", "<bundle>: no file at '{dir}/none.ab'")]
    [InlineData("uipack {dir}/none.json", "<source>: no file at '{dir}/none.json'")]
    [InlineData("uipack {file} --aes-key 0123456789abcdef", "--private-key and --aes-key apply only with --bundles")]
    [InlineData("publish {dir}/none.json --out {dir}/out --base-url http://127.0.0.1/", "<manifest>: no file at '{dir}/none.json'")]
    [InlineData("publish {file} --out {dir}/out --base-url ftp://127.0.0.1/", "--base-url: 'ftp://127.0.0.1/' is not an http or https address")]
    [InlineData("publish {file} --out {dir}/out --base-url http://127.0.0.1/ --forced-version 1.x", "--forced-version: '1.x' is not a dotted version")]
    [InlineData("publish {file} --out {dir}/out --base-url http://127.0.0.1/ --signing-key {dir}/absent.txt", "--signing-key: no file at '{dir}/absent.txt'")]
    [InlineData("publish {file} --out {dir}/out --base-url http://127.0.0.1/ --valid-days 0", "--valid-days: '0' is not a number from 0.001 to 3650")]
    [InlineData("publish {file} --out {dir}/out --base-url http://127.0.0.1/ --key-id a:b", "--key-id: the key id 'a:b' is not 1 to 32 letters")]
    [InlineData("resign {dir}/none", "<folder>: no folder at '{dir}/none'")]
    [InlineData("signing-key --package {dir} --add a/b", "--add: the key id 'a/b' is not 1 to 32 letters")]
    [InlineData("serve {dir}/none", "<folder>: no folder at '{dir}/none'")]
    [InlineData("serve {dir} --host localhost", "--host: 'localhost' is not an IP address")]
    [InlineData("serve {dir} --delay-ms -5", "--delay-ms: '-5' is not a number of 0 or more")]
    [InlineData("serve {dir} --fail-rate 1.5", "--fail-rate: '1.5' is not a number from 0 to 1")]
    [InlineData("serve {dir} --cut-after many", "--cut-after: 'many' is not a number of 0 or more")]
    [InlineData("serve {dir} --seed x", "--seed: 'x' is not a number.")]
    [InlineData("pack-scripts {dir}/none --out {dir}/out", "<folder>: no folder at '{dir}/none'")]
    [InlineData("pack-config {dir} --out {dir}/out --chip none.json", "--chip: no file at 'none.json'")]
    public void ABadValue_IsAUsageErrorNamingTheOption(string line, string expected)
    {
        using var folder = new TempFolder();
        // An empty object is valid JSON but no valid uipack manifest, since that needs a name.
        // Reading it would end with code 1, so a usage error for such a row shows that the options
        // were checked first.
        var file = folder.Write("file.json", "{}"u8.ToArray());
        // Used on the expected text too, because messages quote the full path.
        string Fill(string text) => text.Replace("{dir}", folder.Path, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal);

        // Splitting an empty string gives one empty argument, not none, so the empty row is
        // handled apart. The split is on single spaces, so no value in a row, nor the temporary
        // path, may contain one.
        var run = Run(line.Length == 0 ? [] : Fill(line).Split(' '));

        Assert.Equal(TamberCli.UsageError, run.Code);
        Assert.Contains(Fill(expected), run.Error);
        Assert.False(Directory.Exists(folder.Combine("out")));
    }
}
