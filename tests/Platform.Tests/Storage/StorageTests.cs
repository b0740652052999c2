/*
 * Exercises the platform's file storage against real files: the settings store, atomic writes and
 * stale temporary files, package reading from a folder or a zip, and owned temp folders. The test
 * framework builds a new instance for each test case, so each case gets its own empty folder and
 * deletes it in Dispose. Tests that need the whole platform start a World on a subfolder, and a
 * restart is played by disposing one World and opening a second on the same data. The others call
 * AtomicFile, PackageFolder or OwnedTempFolders directly and then look at what is left on disk.
 */
using System.IO.Compression;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-storage-").FullName;

    /// <summary>
    /// Runs after the test body, when worlds held by using declarations are already disposed, so
    /// their files are closed before the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void SettingsSurviveARestartAndSaveLeavesNoTemporaryFile()
    {
        var data = Path.Combine(_dir, "data");
        using (var world = new World(new WorldOptions { DataFolder = data }))
        {
            world.Settings.SetString("useLog", "true");
            // A negative number, read back below with a default of 5, so a lost value would show
            // as 5 and not pass by chance.
            world.Settings.SetInt("TestBridge_Test", -1);
            world.Settings.Save();
        }
        // The first world is disposed by now, so these values can only come from the file that
        // Save wrote.
        using (var world = new World(new WorldOptions { DataFolder = data }))
        {
            Assert.Equal("true", world.Settings.GetString("useLog"));
            Assert.Equal(-1, world.Settings.GetInt("TestBridge_Test", 5));
            Assert.Equal("", world.Settings.GetString("absent"));
            Assert.False(world.Settings.HasKey("absent"));
        }
        // Compares the full file listing, so a temporary file left beside the settings file would
        // add an element and fail here.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(data).Select(Path.GetFileName));
    }

    /// <summary>
    /// The cases are broken syntax, a repeated key, a repeated section, a wrong value type, a wrong
    /// section type and a wrong root. In the fourth the "strings" section is fine and only "ints"
    /// is bad, yet useLog must be absent too: a file is taken whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"strings":{"useLog":"true","useLog":"false"}}""")]
    [InlineData("""{"strings":{"useLog":"true"},"strings":{}}""")]
    [InlineData("""{"strings":{"useLog":"true"},"ints":{"TestBridge_Test":"on"}}""")]
    [InlineData("""{"strings":["useLog"]}""")]
    [InlineData("[1]")]
    public void AnUnreadableSettingsFileCountsAsEmptyAndIsKeptBesideForInspection(string content)
    {
        var data = Path.Combine(_dir, "bad");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, SettingsStore.FileName);
        File.WriteAllText(path, content);
        var log = new StringWriter();

        using (var world = new World(new WorldOptions { DataFolder = data, LogEcho = log }))
        {
            Assert.False(world.Settings.HasKey("useLog"));
            world.Settings.SetString("GMWnd", "1");
            // Saving puts a new file at the path of the bad one, so the old content survives only
            // if it was set aside first.
            world.Settings.Save();
        }

        Assert.Contains("[Error] Settings file '" + path + "'", log.ToString(), StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(path + SettingsStore.UnreadableSuffix));
        // Opens the folder again to show that the new file is readable and the bad copy beside it
        // doesn't get in the way.
        using var restarted = new World(new WorldOptions { DataFolder = data });
        Assert.Equal("1", restarted.Settings.GetString("GMWnd"));
    }

    [Fact]
    public void AtomicWriteReplacesTheWholeFile()
    {
        // The "state" folder doesn't exist yet, so the first write has to create it.
        var path = Path.Combine(_dir, "state", "local.conf");
        AtomicFile.WriteAllText(path, "first version, longer");
        // Shorter than the first text on purpose: overwriting in place without truncating would
        // leave the tail of the longer one.
        AtomicFile.WriteAllText(path, "second");
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void FilesWrittenWithoutAFlushAreFlushedInABatchWithTheirFoldersAndAMissingOneIsNamed()
    {
        // The second path lies two missing folders deep, so the unflushed write must create the
        // whole chain before the batch flush visits it.
        string[] paths = [Path.Combine(_dir, "abForce", "a.ab"), Path.Combine(_dir, "abForce", "cfg", "new", "b.bean_bytes")];
        // Each file holds its own name, which lets the check after the flush tell the files apart.
        foreach (var path in paths) AtomicFile.WriteAllText(path, Path.GetFileName(path), flushToDisk: false);
        var moved = Path.Combine(_dir, "partial.part");
        File.WriteAllText(moved, "large");
        // Replace moves a finished file to its target, so the source must be gone afterwards.
        AtomicFile.Replace(moved, Path.Combine(_dir, "abForce", "large.ab"), flushToDisk: false);

        AtomicFile.FlushToDisk([.. paths, Path.Combine(_dir, "abForce", "large.ab")], _dir);

        Assert.Equal(["a.ab", "b.bean_bytes"], paths.Select(File.ReadAllText));
        Assert.Equal("large", File.ReadAllText(Path.Combine(_dir, "abForce", "large.ab")));
        Assert.False(File.Exists(moved));
        var missing = Path.Combine(_dir, "abForce", "gone.ab");
        // One path exists and one doesn't. ThrowsAny accepts subclasses of IOException, so what
        // matters is that the message names the missing path.
        var error = Assert.ThrowsAny<IOException>(() => AtomicFile.FlushToDisk([paths[0], missing], _dir));
        Assert.Contains(missing, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OnlyTemporaryFilesOfProcessesNoLongerRunningAreRemoved()
    {
        var folder = Path.Combine(_dir, "tmp");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        // Builds a temporary name as a dot, the target name, a process id, 32 hex digits and
        // ".tmp", for example ".a.ab.2147483647.<hex>.tmp". The id is what decides whether the
        // file is stale.
        string Temp(string target, int pid, string? sub = null) =>
            Path.Combine(sub == null ? folder : Path.Combine(folder, sub), $".{target}.{pid}.{Guid.NewGuid():N}.tmp");
        // int.MaxValue stands for a process that isn't running. The target "b.c.json" has dots of
        // its own, so the id can't be found by counting dots from the left.
        string[] stale = [Temp("a.ab", int.MaxValue), Temp("b.c.json", int.MaxValue, "sub")];
        // Four files that must stay: one of this running process, one ending in ".tmp" without id
        // or hex part, an ordinary file, and one with "x" where the id belongs.
        string[] kept = [Temp("a.ab", Environment.ProcessId), Path.Combine(folder, ".notes.tmp"), Path.Combine(folder, "a.ab"),
            Path.Combine(folder, $".a.ab.x.{Guid.NewGuid():N}.tmp")];
        foreach (var path in stale.Concat(kept)) File.WriteAllText(path, "x");

        // The order matters: the first call removes only the stale file at the top, which leaves
        // exactly one, in "sub", for the second. Swapped, the counts would be 2 and 0.
        Assert.Equal(1, AtomicFile.RemoveStaleTemporaries(folder, includeSubfolders: false));
        Assert.Equal(1, AtomicFile.RemoveStaleTemporaries(folder, includeSubfolders: true));

        Assert.All(stale, path => Assert.False(File.Exists(path), path));
        Assert.All(kept, path => Assert.True(File.Exists(path), path));
    }

    [Fact]
    public void StartingAWorldRemovesStaleTemporaryFilesOfTheSettingsFile()
    {
        var data = Path.Combine(_dir, "killed");
        Directory.CreateDirectory(data);
        var temp = Path.Combine(data, $".{SettingsStore.FileName}.{int.MaxValue}.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(temp, "{");

        // Nothing is read or saved here; constructing the world is enough to clean up.
        using var world = new World(new WorldOptions { DataFolder = data });

        Assert.False(File.Exists(temp));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PackageEntriesAreReachedByEveryPathForm(bool zipped)
    {
        var folder = Path.Combine(_dir, "pkg");
        Directory.CreateDirectory(Path.Combine(folder, "assets", "ab"));
        Directory.CreateDirectory(Path.Combine(folder, "resources"));
        File.WriteAllText(Path.Combine(folder, "assets", "ab", "ui_main.ab"), "bundle");
        File.WriteAllText(Path.Combine(folder, "resources", "LocalConfig.json"), "{}");
        // Both forms must behave alike, so all checks below run unchanged with the package as a
        // plain folder and as a zip of it.
        var package = folder;
        if (zipped)
        {
            package = Path.Combine(_dir, "pkg.apk");
            // The folder's own name isn't included, so entries start with "assets/" and
            // "resources/" as a package needs.
            ZipFile.CreateFromDirectory(folder, package);
        }

        using var world = new World(new WorldOptions { PackagePath = package });
        var root = world.Folders.PackagePath;

        Assert.Equal(zipped, world.Folders.Package.IsZip);
        Assert.True(world.Files.Exists(root + "!assets/ab/ui_main.ab"));
        Assert.Equal("bundle"u8.ToArray(), world.Files.ReadAllBytes(root + "!assets/ab/ui_main.ab"));
        Assert.Equal(root + "!assets/ab/ui_main.ab", world.Files.PathOfUrl("jar:file://" + root + "!/assets/ab/ui_main.ab"));
        Assert.Equal("{}", world.Resources.LoadText("LocalConfig"));
        Assert.Null(world.Resources.LoadText("pub_rsa"));
        // In the folder case this path would lead back to a file that exists on disk, so false
        // shows that ".." isn't followed out of the package.
        Assert.False(world.Files.Exists(root + "!../pkg/assets/ab/ui_main.ab"));
        var missing = Assert.Throws<FileNotFoundException>(() => world.Files.ReadAllBytes(root + "!assets/ab/none.ab"));
        Assert.Contains("assets/ab/none.ab", missing.Message);

        // The pooled read gives the same bytes, from the package and from a plain file, in an array that may be longer.
        using (var pooled = world.Files.ReadPooled(root + "!assets/ab/ui_main.ab")) Assert.Equal("bundle"u8.ToArray(), pooled.Span.ToArray());
        using (var plain = world.Files.ReadPooled(Path.Combine(folder, "resources", "LocalConfig.json"))) Assert.Equal("{}"u8.ToArray(), plain.Span.ToArray());
        Assert.Contains("assets/ab/none.ab", Assert.Throws<FileNotFoundException>(() => world.Files.ReadPooled(root + "!assets/ab/none.ab")).Message);
    }

    [Fact]
    public void TextLosesALeadingByteOrderMarkAndKeepsAnyOther()
    {
        var folder = Path.Combine(_dir, "bom");
        Directory.CreateDirectory(Path.Combine(folder, "resources"));
        // The three leading bytes are the UTF-8 byte order mark. The same character appears again
        // inside the JSON string, where it is content and must stay.
        byte[] marked = [0xEF, 0xBB, 0xBF, .. "{\"a\":\"\uFEFF\"}"u8];
        File.WriteAllBytes(Path.Combine(folder, "resources", "LocalConfig.json"), marked);

        using var world = new World(new WorldOptions { PackagePath = folder });

        Assert.Equal("{\"a\":\"\uFEFF\"}", world.Resources.LoadText("LocalConfig"));
        // Only decoding to text drops the mark; the raw bytes come back unchanged, mark included.
        Assert.Equal(marked, world.Resources.LoadBytes("LocalConfig"));
        Assert.Equal("{\"a\":\"\uFEFF\"}", new Platform.Assets.TextData(marked).Text);
    }

    [Fact]
    public void APackageThatIsNeitherFolderNorZipFailsNamingIt()
    {
        var bogus = Path.Combine(_dir, "bogus.apk");
        File.WriteAllText(bogus, "not a zip");
        var e = Assert.Throws<InvalidDataException>(() => new World(new WorldOptions { PackagePath = bogus }));
        Assert.Contains("bogus.apk", e.Message);
    }

    /// <summary>
    /// Only the first case is refused: everything lies under "game/", which holds a resources
    /// folder. The rest are accepted: contents at the root, a lone "assets" folder that is itself
    /// package content, a single top folder without resources, and two different top folders.
    /// </summary>
    [Theory]
    [InlineData("game/resources/LocalConfig.json game/assets/ab/a.ab", "game")]
    [InlineData("resources/LocalConfig.json assets/ab/a.ab", null)]
    [InlineData("assets/ab/a.ab assets/ab/b.ab", null)]
    [InlineData("game/notes.txt game/assets/a.ab", null)]
    [InlineData("game/resources/LocalConfig.json other/a.ab", null)]
    public void AZipOfThePackageFolderInsteadOfItsContentsIsRefusedNamingTheFolder(string entries, string? top)
    {
        var zip = Path.Combine(_dir, "package.zip");
        // The archive must be disposed before the package opens it, because the zip's directory is
        // written on dispose. Each entry's stream is also closed before the next is created, since
        // create mode allows one open entry at a time.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
            foreach (var entry in entries.Split(' '))
                using (var stream = archive.CreateEntry(entry).Open())
                    stream.WriteByte(1);

        if (top == null)
        {
            using var package = new PackageFolder(zip);
            // List is expected in ordinal order, so "assets/ab/a.ab" comes before
            // "resources/LocalConfig.json" whatever order the zip has.
            Assert.Equal(entries.Split(' ').Order(StringComparer.Ordinal), package.List());
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => new PackageFolder(zip));
        Assert.Contains($"'{zip}'", e.Message);
        Assert.Contains($"top folder '{top}/'", e.Message);
    }

    [Fact]
    public void OwnedTempFoldersOfEndedProcessesAreRemoved_ThoseOfRunningOnesStay()
    {
        // The random part keeps this test's folders apart from others in the shared temp folder,
        // so the count of removed folders below is exact.
        var prefix = "tamber-owned-" + Guid.NewGuid().ToString("N")[..8] + "-";
        // Runs the Unix command "true", which exits at once, to get a real process id whose
        // process has ended.
        using var ended = System.Diagnostics.Process.Start("true");
        ended.WaitForExit();
        var gone = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"{prefix}{ended.Id}-x")).FullName;
        File.WriteAllText(Path.Combine(gone, "file"), "left");
        var own = OwnedTempFolders.Create(prefix);
        // Has the prefix but no process id after it, so no owner can be worked out and it must be
        // left alone.
        var unnamed = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), prefix + "no-pid")).FullName;
        try
        {
            Assert.Equal(1, OwnedTempFolders.RemoveStale(prefix));

            Assert.False(Directory.Exists(gone));
            Assert.True(Directory.Exists(own));
            Assert.True(Directory.Exists(unnamed));
        }
        finally
        {
            // These folders lie in the system temp folder, outside the one Dispose deletes, so
            // they are removed here even when an assertion fails.
            foreach (var folder in new[] { gone, own, unnamed })
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
