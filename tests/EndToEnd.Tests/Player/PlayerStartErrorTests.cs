/*
 * Gives the player process option values, data folders, projects and packages it cannot use, and
 * checks that it exits with code 2 and names the culprit. A bad option value also prints the
 * usage, so that test picks the error line out of the output; the other tests require the error to
 * be the only non-empty line. Folders and zips are prepared under _dir, except that root's
 * read-only case uses /sys.
 */
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>What the player says, and how it exits, when its command line, data folder or package cannot be used.</summary>
// The read-only case takes Unix file modes and the effective user id.
[UnsupportedOSPlatform("windows")]
public sealed partial class PlayerStartErrorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-start-error-").FullName;

    public void Dispose()
    {
        // Gives the owner full rights on every subfolder first, because entries cannot be removed
        // from a folder without write permission and the recursive delete would fail.
        foreach (var folder in Directory.EnumerateDirectories(_dir, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The values cover text, fractions, zero, negatives and numbers just out of range: 65536 is
    /// one more than the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "x")]
    [InlineData("--seconds", "-1")]
    [InlineData("--width", "wide")]
    [InlineData("--width", "0")]
    [InlineData("--height", "-720")]
    [InlineData("--test-agent", "port")]
    [InlineData("--test-agent", "65536")]
    [InlineData("--debug-port", "70000")]
    [InlineData("--channel-id", "a/b")]
    [InlineData("--server", "ftp://127.0.0.1/")]
    [InlineData("--project", "/no/such/project")]
    public void ABadOptionValueIsAUsageErrorNamingTheOptionAndTheValue(string option, string value)
    {
        var (code, output) = PlayerProcess.Run(option, value, "--headless");

        Assert.True(code == 2, output);
        // The error goes to stderr and the usage to stdout, read together: their order is the pipes', not ours.
        var error = Assert.Single(output.Split('\n'), line => line.StartsWith($"{option} takes ", StringComparison.Ordinal));
        // For --frames abc the line starts with "--frames takes " and contains "'abc' given", so
        // the user sees both what was wrong and where.
        Assert.Contains($"'{value}' given", error);
        Assert.DoesNotContain("Exception", output);
    }

    /// <summary>
    /// IsAFile is a path that is itself a file, UnderAFile one whose parent is a file, so it can
    /// never be created, and ReadOnly an existing folder that refuses new files.
    /// </summary>
    public enum UnusableData { IsAFile, UnderAFile, ReadOnly }

    /// <summary>
    /// The read-only folder is also tried without --headless, as the same single line must come
    /// when a window was asked for.
    /// </summary>
    [Theory]
    [InlineData(UnusableData.IsAFile, true)]
    [InlineData(UnusableData.UnderAFile, true)]
    [InlineData(UnusableData.ReadOnly, true)]
    [InlineData(UnusableData.ReadOnly, false)]
    public void AnUnusableDataFolderIsToldInOneLineNamingIt(UnusableData kind, bool headless)
    {
        var data = Unusable(kind);

        var (code, output) = PlayerProcess.Run([.. headless ? ["--headless"] : Array.Empty<string>(), "--frames", "600", "--data", data]);

        Assert.True(code == 2, output);
        // Empty entries are dropped because the final newline would otherwise count as a second
        // line.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The data folder '{data}' ", line);
    }

    /// <summary>
    /// A data folder the player cannot use. Root ignores the modes of files, so a read-only folder is then one
    /// on a file system where nobody may create files: sysfs.
    /// </summary>
    private string Unusable(UnusableData kind)
    {
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "not a folder");
        switch (kind)
        {
            case UnusableData.IsAFile: return file;
            case UnusableData.UnderAFile: return Path.Combine(file, "data");
            default:
                if (geteuid() == 0) return "/sys";
                var folder = Directory.CreateDirectory(Path.Combine(_dir, "read-only")).FullName;
                // Read and execute stay, so the player can list and enter the folder; only
                // creating something in it fails.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return folder;
        }
    }

    [Fact]
    public void AFolderThatIsNoGameProjectIsToldInOneLineNamingIt()
    {
        // _dir exists but has no tsconfig.json. That is a different error from /no/such/project
        // above, which is refused as a bad option value along with the usage.
        var (code, output) = PlayerProcess.Run("--headless", "--frames", "5", "--project", _dir, "--data", Path.Combine(_dir, "data"));

        Assert.True(code == 2, output);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"'{_dir}' is not a game project: it has no tsconfig.json", line);
    }

    [Fact]
    public void ACorruptPackageZipIsToldInOneLineNamingIt()
    {
        var zip = Path.Combine(_dir, "corrupt.zip");
        // The file begins with a zip entry's signature, but only zeros follow and there is no
        // central directory, so only a reader that goes beyond the first bytes finds it broken.
        File.WriteAllBytes(zip, [0x50, 0x4b, 0x03, 0x04, .. new byte[600]]);

        var (code, output) = PlayerProcess.Run("--headless", "--frames", "5", "--package", zip, "--data", Path.Combine(_dir, "data"));

        Assert.True(code == 2, output);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Package '{zip}' is not a zip file", line);
    }

    [Fact]
    public void AZipOfThePackageFolderInsteadOfItsContentsNamesTheTopFolder()
    {
        var zip = Path.Combine(_dir, "zipped-folder.zip");
        // includeBaseDirectory puts every entry under package/, the mistake of zipping the folder
        // itself. The content is otherwise a valid package, built first when needed, so the extra
        // top folder is the only fault.
        ZipFile.CreateFromDirectory(PlayerProcess.BuiltDemo().Package, zip, CompressionLevel.Fastest, includeBaseDirectory: true);

        var (code, output) = PlayerProcess.Run("--headless", "--frames", "5", "--package", zip, "--data", Path.Combine(_dir, "data"));

        Assert.True(code == 2, output);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Package '{zip}' holds its files under the top folder 'package/'", line);
    }

    /// <summary>
    /// The effective user id, not the real one, decides about file access, so it tells whether the
    /// read-only mode will hold.
    /// </summary>
    [LibraryImport("libc")]
    private static partial uint geteuid();
}
