using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Shell.Config;

namespace Tamber.Shell.Tests.Config;

public sealed class PathUtilTests
{

    /// <summary>
    /// A dot anywhere in the name, even in a folder as in release1.2/ui_main, keeps the suffix off.
    /// An empty or null name gives the folder itself.
    /// </summary>
    [Theory]
    [InlineData("ui_main", "/ab/ui_main.ab")]
    [InlineData("ui/a.png", "/ab/ui/a.png")]
    [InlineData("release1.2/ui_main", "/ab/release1.2/ui_main")]
    [InlineData("bundlejs.jb", "/ab/bundlejs.jb")]
    [InlineData("", "/ab/")]
    [InlineData(null, "/ab/")]
    public void BackPath_FollowsTheResourceNameRule(string? name, string expected)
    {
        using var world = new World();
        var data = world.Folders.DataFolder;
        Assert.Equal(data + expected, PathUtil.GetBackABPath(name));
        Assert.Equal(data + expected, PathUtil.GetUpdateABPath(name));
    }

    [Fact]
    public void FolderAndPackageForms()
    {
        using var world = new World();
        var data = world.Folders.DataFolder;
        var package = world.Folders.PackagePath;
        Assert.Equal(data + "/abForce/", PathUtil.GetForceABPath(""));
        Assert.Equal(data + "/abForce/x.ab", PathUtil.GetForceABPath("x"));
        // The plain package form has no slash after the exclamation mark, while the URL form does;
        // both name the same entry.
        Assert.Equal(package + "!assets/ab/ui_main.ab", PathUtil.GetABBuildinPath("ui_main"));
        Assert.Equal("jar:file://" + package + "!/assets/ab/ui_main.ab", PathUtil.GetWWWABBuildInPath("ui_main"));
        Assert.Equal(data + "/config/", PathUtil.GetConfigPath());
        Assert.Equal(data + "/config/force.conf", PathUtil.ForceFileListOutPath);
        Assert.Equal(data + "/config/tmpLoaded.conf", PathUtil.ForceFileTmpLoadedPath);
        Assert.Equal(data + "/.nomedia", PathUtil.noMediaFile);
        Assert.Equal(".ab", PathUtil.abSuffix);
        Assert.Equal("DFT_R8.TTC", PathUtil.fontName);
    }

    [Fact]
    public void PackageForms_ReachThePackageEntries()
    {
        using var world = new World();
        var package = world.Folders.PackagePath;
        // The package is a plain folder here, and World.Files maps both package forms to entries
        // inside it.
        Directory.CreateDirectory(Path.Combine(package, "assets/ab"));
        File.WriteAllText(Path.Combine(package, "assets/ab/ui_main.ab"), "bundle");

        Assert.True(world.Files.Exists(PathUtil.GetABBuildinPath("ui_main")));
        var url = PathUtil.GetWWWABBuildInPath("ui_main");
        Assert.Equal("bundle", System.Text.Encoding.UTF8.GetString(world.Files.ReadAllBytes(world.Files.PathOfUrl(url)!)));
    }

    [Fact]
    public void ServerPath_AppendsTheSuffixAndNeedsAName()
    {
        using var world = new World();
        Assert.Equal("http://h/res/ui_main.ab", PathUtil.GetServerPath("http://h/res/", "ui_main"));
        Assert.Equal("http://h/res/a.png", PathUtil.GetServerPath("http://h/res/", "a.png"));
        // The background folder methods accept a null name, but a server path does not.
        Assert.Throws<ArgumentNullException>(() => PathUtil.GetServerPath("http://h/", null!));
    }

    /// <summary>
    /// A parent step is refused even when the result would stay inside the folder, as in a/../b,
    /// and a backslash counts as a separator.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("..\\x")]
    [InlineData("./../config/force.conf")]
    [InlineData("a/../b")]
    public void UnsafeNames_AreRefused(string name)
    {
        using var world = new World();
        var e = Assert.Throws<ArgumentException>(() => PathUtil.GetForceABPath(name));
        Assert.Contains(name, e.Message);
        Assert.Throws<ArgumentException>(() => PathUtil.GetBackABPath(name));
        Assert.Throws<ArgumentException>(() => PathUtil.GetServerPath(PathUtil.GetBackABPath(), name));
        Assert.Throws<ArgumentException>(() => PathUtil.GetABPath(name, false));
    }

    [Fact]
    public void ABPath_PrefersForcedThenBackgroundThenPackage()
    {
        using var world = new World();
        var data = world.Folders.DataFolder;
        var package = world.Folders.PackagePath;
        // Creates ab and abForce, which the writes below need.
        PathUtil.InitPath();
        Assert.Equal(package + "!assets/ab/ui_main.ab", PathUtil.GetABPath("ui_main", false));
        // The flag chooses between the two package forms. Once a file is found in ab or abForce,
        // the result is a plain path even with the flag set.
        Assert.Equal("jar:file://" + package + "!/assets/ab/ui_main.ab", PathUtil.GetABPath("ui_main", true));

        File.WriteAllText(PathUtil.GetBackABPath("ui_main"), "back");
        Assert.Equal(data + "/ab/ui_main.ab", PathUtil.GetABPath("ui_main", true));

        // The copy in ab still exists, so this shows that abForce is searched first.
        File.WriteAllText(PathUtil.GetForceABPath("ui_main"), "force");
        Assert.Equal(data + "/abForce/ui_main.ab", PathUtil.GetABPath("ui_main", false));
        Assert.Equal(data + "/abForce/ui_main.ab", PathUtil.GetABPath("ui_main", true));
    }

    /// <summary>
    /// Addresses with a scheme, drive or leading slash pass unchanged, and the others go under
    /// Assets/ArtResources/bin/. A parent step then folds, so bin/../ui becomes ui, while ./ stays.
    /// A colon or tilde at the start does not make a path absolute.
    /// </summary>
    [Theory]
    [InlineData("http://host/a.png", "http://host/a.png")]
    [InlineData("C:/art/a.png", "C:/art/a.png")]
    [InlineData("/abs/a.png", "/abs/a.png")]
    [InlineData("ui/a.png", "Assets/ArtResources/bin/ui/a.png")]
    [InlineData("~/a.png", "Assets/ArtResources/bin/~/a.png")]
    [InlineData("../ui/a.png", "Assets/ArtResources/ui/a.png")]
    [InlineData("./ui/a.png", "Assets/ArtResources/bin/./ui/a.png")]
    [InlineData(":a", "Assets/ArtResources/bin/:a")]
    [InlineData(null, null)]
    public void EditorUrl(string? url, string? expected)
    {
        using var world = new World();
        Assert.Equal(expected, PathUtil.formatEditorUrl(url));
    }

    [Fact]
    public void EditorUrl_RefusesAnEmptyUrl()
    {
        using var world = new World();
        Assert.Throws<ArgumentException>(() => PathUtil.formatEditorUrl(""));
    }

    /// <summary>
    /// A .. removes the segment before it, whether that is a name, an empty one, a dot or another
    /// .. step. So ../../a becomes a, while ../a has nothing before it and stays.
    /// </summary>
    [Theory]
    [InlineData("Assets/ArtResources/bin/../ui/a.png", "Assets/ArtResources/ui/a.png")]
    [InlineData("../a", "../a")]
    [InlineData("../../a", "a")]
    [InlineData("a//../b", "a/b")]
    [InlineData("a/./../b", "a/b")]
    [InlineData("no/dots/here", "no/dots/here")]
    public void RelativePath(string url, string expected)
    {
        using var world = new World();
        Assert.Equal(expected, PathUtil.formatRelativePath(url));
    }

    [Fact]
    public void InitPath_CreatesTheLayoutAndKeepsAnExistingMarker()
    {
        using var world = new World();
        var data = world.Folders.DataFolder;
        PathUtil.InitPath();
        Assert.True(Directory.Exists(data + "/config"));
        Assert.True(Directory.Exists(data + "/ab"));
        Assert.True(Directory.Exists(data + "/abForce"));
        Assert.Equal(0, new FileInfo(PathUtil.noMediaFile).Length);

        // Running InitPath again must not overwrite the marker or clear bundles.
        File.WriteAllText(PathUtil.noMediaFile, "keep");
        File.WriteAllText(PathUtil.GetBackABPath("x"), "bundle");
        PathUtil.InitPath();
        Assert.Equal("keep", File.ReadAllText(PathUtil.noMediaFile));
        Assert.Equal("bundle", File.ReadAllText(PathUtil.GetBackABPath("x")));
    }

    [Fact]
    public void InitPath_RemovesTemporaryFilesThatKilledWritesLeft()
    {
        using var world = new World();
        PathUtil.InitPath();
        // The temporary name starts with a dot and ends in a number, a GUID and .tmp. The sweep
        // has to reach a subfolder of ab as well as abForce and config.
        var dead = $".icons.ab.{int.MaxValue}.{Guid.NewGuid():N}.tmp";
        string[] stale = [PathUtil.GetBackABPath("ui/") + dead, PathUtil.GetForceABPath() + dead, PathUtil.GetConfigPath() + dead];
        foreach (var path in stale)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "cut");
        }

        PathUtil.InitPath();

        Assert.All(stale, path => Assert.False(File.Exists(path), path));
    }

    [Fact]
    public void ClearForce_RemovesEveryTraceOfAForcedUpdate()
    {
        using var world = new World();
        PathUtil.InitPath();
        File.WriteAllText(PathUtil.ForceFileListOutPath, "{}");
        File.WriteAllText(PathUtil.ForceFileTmpLoadedPath, "{}");
        // The nested file shows that folders inside abForce go too.
        Directory.CreateDirectory(PathUtil.GetForceABPath("sub/"));
        File.WriteAllText(PathUtil.GetForceABPath("sub/a.png"), "x");
        File.WriteAllText(PathUtil.GetBackABPath("b"), "keep");

        PathUtil.ClearForce();

        Assert.False(File.Exists(PathUtil.ForceFileListOutPath));
        Assert.False(File.Exists(PathUtil.ForceFileTmpLoadedPath));
        // Enumerating throws if the folder is missing, so this also shows that abForce itself
        // remains.
        Assert.Empty(Directory.EnumerateFileSystemEntries(PathUtil.GetForceABPath()));
        Assert.True(File.Exists(PathUtil.GetBackABPath("b")));
    }

    [Fact]
    public void ClearForce_WithoutAnyForcedUpdate_LeavesAnEmptyFolder()
    {
        using var world = new World();
        var data = world.Folders.DataFolder;
        // InitPath has not run here, and the folder must still be there afterwards.
        PathUtil.ClearForce();
        Assert.True(Directory.Exists(data + "/abForce"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(data + "/abForce"));
    }

    [Fact]
    public void EachWorldHasItsOwnLayout()
    {
        using var world = new World();
        var data = world.Folders.DataFolder;
        PathUtil.fontName = "other.ttf";
        // The inner World becomes current while it lives, with a default font name of its own;
        // disposing it makes the outer one current again, changed fontName included.
        using (var other = new World())
        {
            Assert.Equal(other.Folders.DataFolder + "/ab/", PathUtil.GetBackABPath());
            Assert.Equal("DFT_R8.TTC", PathUtil.fontName);
        }
        Assert.Equal(data + "/ab/", PathUtil.GetBackABPath());
        Assert.Equal("other.ttf", PathUtil.fontName);
    }
}
