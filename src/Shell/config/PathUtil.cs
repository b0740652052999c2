using Tamber.Formats.Layout;
using Tamber.Formats.Names;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Config;

/// <summary>
/// Where every file of the shell lives: the three bundle folders, the configuration folder and its
/// update-state files, the shared suffixes and file names, and the rules that turn a resource name
/// into a file path or a download URL.
/// </summary>
public sealed class PathUtil
{
    public const string bytesSuffix = ".bytes";
    public const string jsSuffix = PathLayout.ScriptChipSuffix;
    public const string confSuffix = PathLayout.ConfigChipSuffix;
    public const string packedJsName = PathLayout.PackedScriptsName;
    public const string packedConfigName = PathLayout.PackedConfigName;
    public const string BuildInVersionConfigName = PathLayout.LocalConfigName;
    public const string luaSuffix = ".lua_bytes";
    public const string beanSuffix = ".bean_bytes";
    public const string updatedConfName = "_important.json";
    public const string BuildInFileListName = PathLayout.BuiltInListName;

    private const string ConfigFolderName = "/config/";
    private const string JarUrlPrefix = "jar:file://";

    /// <summary>The locations fixed when the class is first used in a World, from its two folders.</summary>
    private sealed class ProcessState
    {
        public readonly string PersistentPath;
        public readonly string PackagePath;
        public readonly string EditorBasePath = "Assets/ArtResources/bin/";
        public string FontName = "DFT_R8.TTC";
        public readonly List<string> StrArr = [];
        public readonly string AbBuildInPath;
        public readonly string AbBackPath;
        public readonly string AbForcePath;
        public string ForceFileListOutPath;
        public string ForceFileTmpLoadedPath;

        public ProcessState()
        {
            var folders = World.Current.Folders;
            PersistentPath = folders.DataFolder;
            PackagePath = folders.PackagePath;
            AbBuildInPath = PackagePath + "!" + PathLayout.BuiltInBundleFolder + "/";
            AbBackPath = PersistentPath + "/ab/";
            AbForcePath = PersistentPath + "/abForce/";
            ForceFileListOutPath = PersistentPath + ConfigFolderName + "force.conf";
            ForceFileTmpLoadedPath = PersistentPath + ConfigFolderName + "tmpLoaded.conf";
        }
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public static string abSuffix => PathLayout.BundleSuffix;

    public static string _editorBasePath => State.EditorBasePath;

    /// <summary>Default font of the UI toolkit; the scripts may replace it.</summary>
    public static string fontName
    {
        get => State.FontName;
        set => State.FontName = value;
    }

    internal static List<string> _strArr => State.StrArr;

    public static string abbuildinpath => State.AbBuildInPath;

    public static string abbackpath => State.AbBackPath;

    public static string abforcepath => State.AbForcePath;

    public static string ForceFileListOutPath
    {
        get => State.ForceFileListOutPath;
        set => State.ForceFileListOutPath = value;
    }

    public static string ForceFileTmpLoadedPath
    {
        get => State.ForceFileTmpLoadedPath;
        set => State.ForceFileTmpLoadedPath = value;
    }

    public static string noMediaFile => State.PersistentPath + "/.nomedia";

    public static string GetConfigPath() => State.PersistentPath + ConfigFolderName;

    /// <summary>
    /// Where a large file is received before its digest is checked: outside every bundle folder, so no loader
    /// ever reads a partial file, and named by the digest it must reach, so a changed file never resumes an older one.
    /// </summary>
    public static string GetPartialPath(string folderKind, string resName, string md5) =>
        GetFilePath(GetPartialFolder(folderKind), WithSuffix(resName) + "." + (IsDigest(md5) ? md5 : "unlisted") + ".part");

    /// <summary>The folder of the partial files of one kind of download ("abForce", "ab").</summary>
    public static string GetPartialFolder(string folderKind) => State.PersistentPath + "/partial/" + folderKind + "/";

    private static bool IsDigest(string md5) => md5.Length == 32 && md5.All(char.IsAsciiHexDigit);

    public static string GetForceABPath(string? resName = null) => InFolder(abforcepath, resName);

    public static string GetBackABPath(string? resName = null) => InFolder(abbackpath, resName);

    public static string GetUpdateABPath(string? resName = null) => GetBackABPath(resName);

    public static string GetABBuildinPath(string? resName = null) => InFolder(abbuildinpath, resName);

    public static string GetWWWABBuildInPath(string? resName = null) => InFolder(JarUrlPrefix + State.PackagePath + "!/" + PathLayout.BuiltInBundleFolder + "/", resName);

    /// <summary>The path a bundle is read from: the forced copy, else the background copy, else the package's.</summary>
    public static string GetABPath(string? resName, bool wwwPath = false)
    {
        var force = GetForceABPath(resName);
        if (File.Exists(force)) return force;
        var back = GetBackABPath(resName);
        if (File.Exists(back)) return back;
        return wwwPath ? GetWWWABBuildInPath(resName) : GetABBuildinPath(resName);
    }

    /// <summary>
    /// The download URL of a resource: the base URL, then the name by the resource-name rule with each
    /// segment escaped, so that "?", "#" or "%2e%2e" in a name stay part of the file name on the server.
    /// </summary>
    public static string GetServerPath(string url, string resName)
    {
        ArgumentNullException.ThrowIfNull(resName);
        return url + string.Join('/', WithSuffix(resName).Split('/').Select(Uri.EscapeDataString));
    }

    /// <summary>The file of a resource in a folder (ending in "/"), by the resource-name rule.</summary>
    public static string GetFilePath(string folder, string resName)
    {
        ArgumentNullException.ThrowIfNull(resName);
        return folder + WithSuffix(resName);
    }

    /// <summary>Resolves a development resource path against the editor base folder.</summary>
    public static string? formatEditorUrl(string? url)
    {
        if (url == null) return null;
        if (url.Length == 0) throw new ArgumentException("An empty url cannot be resolved against the editor base folder.", nameof(url));
        if (url.IndexOf(':', 1) > 0) return url;
        return url[0] switch
        {
            '/' => url,
            '.' => formatRelativePath(_editorBasePath + url),
            _ => _editorBasePath + url,
        };
    }

    /// <summary>Resolves ".." segments; a ".." with nothing before it is kept.</summary>
    public static string formatRelativePath(string url)
    {
        if (!url.Contains("..", StringComparison.Ordinal)) return url;
        var segments = _strArr;
        segments.Clear();
        foreach (var segment in url.Split('/'))
        {
            if (segment == ".." && segments.Count > 0) segments.RemoveAt(segments.Count - 1);
            else segments.Add(segment);
        }
        return string.Join('/', segments);
    }

    /// <summary>
    /// Creates the configuration and bundle folders and the media-scanner marker, where missing, and
    /// removes the temporary files that writes interrupted by a kill left in them.
    /// </summary>
    public static void InitPath()
    {
        foreach (var folder in new[] { GetConfigPath(), GetBackABPath(), GetForceABPath() })
        {
            var stale = AtomicFile.RemoveStaleTemporaries(folder, includeSubfolders: true);
            if (stale > 0) Debugger.Log("已清理残留的临时文件：" + stale + " " + folder);
        }
        Directory.CreateDirectory(GetConfigPath());
        Directory.CreateDirectory(GetBackABPath());
        Directory.CreateDirectory(GetForceABPath());
        Directory.CreateDirectory(GetUpdateABPath());
        if (!File.Exists(noMediaFile)) new FileStream(noMediaFile, FileMode.CreateNew, FileAccess.Write).Dispose();
    }

    /// <summary>Discards every trace of a forced update and leaves an empty forced folder.</summary>
    public static void ClearForce()
    {
        if (File.Exists(ForceFileListOutPath)) File.Delete(ForceFileListOutPath);
        if (File.Exists(ForceFileTmpLoadedPath)) File.Delete(ForceFileTmpLoadedPath);
        var force = GetForceABPath();
        if (Directory.Exists(force)) Directory.Delete(force, recursive: true);
        Directory.CreateDirectory(force);
    }

    private static string InFolder(string folder, string? resName) =>
        string.IsNullOrEmpty(resName) ? folder : GetFilePath(folder, resName);

    /// <summary>
    /// A name with a dot anywhere stands as it is, one without gets ".ab". Names come from server
    /// lists, so one that is not a safe name (it could leave its folder or lose characters) is refused rather than joined.
    /// </summary>
    private static string WithSuffix(string resName)
    {
        if (SafeResourceName.Problem(resName) is { } problem)
            throw new ArgumentException($"Resource name '{resName}' is refused: {problem}.", nameof(resName));
        return resName.Contains('.') ? resName : resName + PathLayout.BundleSuffix;
    }
}
