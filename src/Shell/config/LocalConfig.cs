using System.Globalization;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Config;

/// <summary>
/// What the device knows about versions before it asks a server: application, forced-resource and
/// background-resource versions and the version-configuration addresses, merged at start from the
/// built-in and the cached LocalConfig.json. Versions are only ever raised, but for the forced version going back
/// to the package's when installed forced content had to be set aside (<see cref="ForgetForcedVersion"/>).
/// </summary>
public sealed class LocalConfig
{
    public const string confUrlKey = "LC_URL_ADREE_Key";

    /// <summary>The built-in resource that holds the package's copy.</summary>
    public const string BuiltInResourceName = "LocalConfig";

    /// <summary>The four keys of one key set of the file.</summary>
    private sealed record KeySet(string AppVer, string ForceResVer, string BackResVer, string ConfigUrl);

    private static readonly KeySet s_normalKeys = new("appVer", "forceResVer", "backResVer", "configUrl");

    private static readonly Dictionary<string, KeySet> s_alternativeKeys = new()
    {
        ["1"] = new("fakeAppVer", "fakeForceResVer", "fakebackResVer", "fakeConfigUrl"),
        ["2"] = new("fake2AppVer", "fake2ForceResVer", "fake2backResVer", "fake2ConfigUrl"),
        ["3"] = new("fake3AppVer", "fake3ForceResVer", "fake3backResVer", "fake3ConfigUrl"),
    };

    /// <summary>The key of the highest version configuration sequence number this device took.</summary>
    public const string VersionSequenceKey = "versionSequence";

    private string? mAppVer;
    private string? mForceResVer;
    private string? mBackResVer;

    public static LocalConfig Singleton => World.Current.Singleton<LocalConfig>();

    /// <summary>Full path of the cached copy; "" until <see cref="Init"/>.</summary>
    public string cachePath { get; private set; } = "";

    public List<UrlEntry> ConfigUrlList = [];

    /// <summary>The key-set switch as read at start.</summary>
    public string localFake { get; private set; } = "";

    /// <summary>The chosen configuration document, kept for saving.</summary>
    public JsonObject? json { get; private set; }

    public string? AppVersion
    {
        get => mAppVer;
        set => Raise(ref mAppVer, value);
    }

    public string? ForceResVersion
    {
        get => mForceResVer;
        set => Raise(ref mForceResVer, value);
    }

    public string? BackResVersion => mBackResVer;

    /// <summary>The highest version configuration sequence number taken, from either copy; only ever raised.</summary>
    public long VersionSequence { get; private set; }

    public string? LocalAppVersion { get; set; }

    public string? LocalForceResVersion { get; set; }

    /// <summary>True when the package carries a newer forced-resource version than the cached copy.</summary>
    public bool NeedUnloadBuildInRes { get; set; }

    private KeySet ActiveKeys => s_alternativeKeys.GetValueOrDefault(localFake, s_normalKeys);

    private List<UrlEntry>? _addressesForThisRun;

    /// <summary>
    /// Replaces the version configuration addresses for this run, after every <see cref="Init"/>: a desktop
    /// player's own update server. The saved copy keeps them until the next run points elsewhere.
    /// </summary>
    public void PointAt(List<UrlEntry> addresses)
    {
        ArgumentOutOfRangeException.ThrowIfZero(addresses.Count);
        _addressesForThisRun = [.. addresses];
        SetUrlList([.. addresses]);
    }

    /// <summary>Reads both copies and merges them by application version.</summary>
    public void Init()
    {
        json = null;
        NeedUnloadBuildInRes = false;
        cachePath = PathUtil.GetFilePath(PathUtil.GetConfigPath(), PathUtil.BuildInVersionConfigName);
        Directory.CreateDirectory(PathUtil.GetConfigPath());

        var cached = JsonText.ReadObjectFile(cachePath, out var cachedError);
        if (cachedError != null) Debugger.LogError("解析LocalConfig失败 " + cachedError);
        var builtIn = ReadBuiltIn();

        var cachedApp = JsonText.AsString(cached?[s_normalKeys.AppVer]);
        if (cached == null || cachedApp == null) json = builtIn;
        else if (builtIn != null && VersionCompare.CompareVersion(JsonText.AsString(builtIn[s_normalKeys.AppVer]), cachedApp) == 1) json = builtIn;
        else json = cached;

        if (json != null && json[s_normalKeys.AppVer] != null) ApplyDocument(json);
        // Whichever copy wins, the highest sequence of both stands: a new package must not reopen the way to older documents.
        VersionSequence = Math.Max(JsonText.AsLong(cached?[VersionSequenceKey]), JsonText.AsLong(builtIn?[VersionSequenceKey]));
        // A copy: the document's list is emptied in place when the configuration is read again.
        if (_addressesForThisRun != null) SetUrlList([.. _addressesForThisRun]);

        if (cached != null && builtIn != null) CheckBuiltInForcedVersion(cached, builtIn);

        if (mAppVer == null)
        {
            Debugger.LogError("读取本地版本号失败");
            Raise(ref mAppVer, "0.0.0");
            Raise(ref mForceResVer, "0.0.0");
            LocalAppVersion = "0.0.0";
            LocalForceResVersion = "0.0.0";
            mBackResVer = "0.0.0";
        }
    }

    /// <summary>Replaces the addresses (an empty list keeps the old ones) and mirrors them into the document.</summary>
    public void SetUrlList(List<UrlEntry>? list)
    {
        if (list is { Count: > 0 }) ConfigUrlList = list;
        if (json == null) return;
        var array = new JsonArray();
        foreach (var entry in ConfigUrlList)
            array.Add(new JsonObject { ["url"] = entry.url, ["random"] = entry.random.ToString(CultureInfo.InvariantCulture) });
        json[ActiveKeys.ConfigUrl] = array;
    }

    /// <summary>Raises the highest sequence taken; saved with the addresses and versions by the next <see cref="SaveToLocal"/>.</summary>
    public void RaiseVersionSequence(long? sequence)
    {
        if (sequence > VersionSequence) VersionSequence = sequence.Value;
    }

    /// <summary>Writes the document with the current versions to the cached copy; a failure is logged.</summary>
    public void SaveToLocal()
    {
        if (json == null) return;
        var keys = ActiveKeys;
        json[keys.AppVer] = mAppVer;
        json[keys.ForceResVer] = mForceResVer;
        if (VersionSequence > 0) json[VersionSequenceKey] = VersionSequence;
        try
        {
            JsonText.WriteFile(cachePath, json);
        }
        // A value that cannot be written as text (an unpaired surrogate kept from the file) fails like the disk.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debugger.LogError("写入磁盘出错 LocalConfig " + cachePath + " " + e.Message);
        }
    }

    /// <summary>
    /// The installed forced content is no longer whole: the forced version goes back to the package's and is saved,
    /// so that the next start fetches the forced list again and downloads what is missing.
    /// </summary>
    public void ForgetForcedVersion()
    {
        // Before the start has read the file (a forced copy of a loading-window bundle), read it now: the start reads the saved result.
        if (json == null) Init();
        var builtIn = JsonText.AsString(ReadBuiltIn()?[ActiveKeys.ForceResVer]) ?? "0.0.0";
        if (VersionCompare.CompareVersion(mForceResVer, builtIn) <= 0) return;
        mForceResVer = builtIn;
        LocalForceResVersion = builtIn;
        SaveToLocal();
    }

    /// <summary>Selects another key set from the next start on.</summary>
    public void changeConfUrl(string type)
    {
        var settings = World.Current.Settings;
        settings.SetString(confUrlKey, type);
        settings.Save();
    }

    private static JsonObject? ReadBuiltIn()
    {
        var text = World.Current.Resources.LoadText(BuiltInResourceName);
        if (text == null) return null;
        var root = JsonText.ParseObject(text, out var error);
        if (error != null) Debugger.LogError("解析LocalConfig失败 built-in resource '" + BuiltInResourceName + "': " + error);
        return root;
    }

    private void ApplyDocument(JsonObject doc)
    {
        ConfigUrlList.Clear();
        localFake = World.Current.Settings.GetString(confUrlKey);
        if (localFake == "1") Debugger.LogError("你发现了一个惊天大秘密");

        var keys = ActiveKeys;
        Raise(ref mAppVer, JsonText.AsString(doc[keys.AppVer]));
        LocalAppVersion = mAppVer;
        Raise(ref mForceResVer, JsonText.AsString(doc[keys.ForceResVer]));
        mBackResVer = JsonText.AsString(doc[keys.BackResVer]);
        LocalForceResVersion = mForceResVer;
        if (doc[keys.ConfigUrl] is JsonArray urls)
            foreach (var element in urls)
                if (element is JsonObject entry)
                    ConfigUrlList.Add(new UrlEntry(JsonText.AsString(entry["url"]) ?? "", JsonText.AsInt(entry["random"])));
    }

    /// <summary>
    /// A package whose forced resources are newer than the cached record makes the downloaded forced
    /// files stale. Every set compares its own forced-version key here, the one it uses everywhere else.
    /// </summary>
    private void CheckBuiltInForcedVersion(JsonObject cached, JsonObject builtIn)
    {
        var key = ActiveKeys.ForceResVer;
        var builtInForce = JsonText.AsString(builtIn[key]);
        if (VersionCompare.CompareVersion(builtInForce, JsonText.AsString(cached[key])) != 1) return;
        Raise(ref mForceResVer, builtInForce);
        LocalForceResVersion = mForceResVer;
        NeedUnloadBuildInRes = true;
    }

    private static void Raise(ref string? current, string? candidate)
    {
        if (VersionCompare.CompareVersion(current, candidate) < 0) current = candidate;
    }
}
