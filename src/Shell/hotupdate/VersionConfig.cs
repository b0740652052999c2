using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Formats.Signatures;
using Tamber.Platform.Core;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// The first server document of every start: application and resource versions, review state, and the
/// addresses of everything that follows. The whole document is kept as text for the scripts.
/// </summary>
public sealed class VersionConfig : BaseDownloader
{
    public const string NetworkErrorText = "Network exception, please try again later!";
    public const string Platform = "android";

    /// <summary>
    /// The last suffix FreshTicks gave out; the next one must be greater, even if the clock stands
    /// still or is set back.
    /// </summary>
    private long _lastTicks;
    private bool _inAuditing;

    public static VersionConfig Singleton => World.Current.Singleton<VersionConfig>();

    public string? AppVersion { get; set; }

    public bool IsForceUpdateAppVersion { get; set; }

    public string? ForceResVersion { get; set; }

    public string? BackResVersion { get; set; }

    public string? CountryChannel { get; set; }

    public string? LoginMsgJsonValue { get; set; }

    /// <summary>
    /// The document written back to text from the parsed JSON, not the bytes received;
    /// getUrlJsonString reads its values from here.
    /// </summary>
    public string? urlJsonData { get; set; }

    public static bool isInAuditing
    {
        get => Singleton._inAuditing;
        set => Singleton._inAuditing = value;
    }

    /// <summary>The sequence number of the document taken; null when it gave none.</summary>
    public long? Sequence { get; private set; }

    /// <summary>The digest and size of the forced list of <see cref="ForceResVersion"/>; null when the document gave none.</summary>
    public ListPin? ForcedListPin { get; private set; }

    /// <summary>The digest and size of the background list of <see cref="BackResVersion"/>; null when the document gave none.</summary>
    public ListPin? BackgroundListPin { get; private set; }

    public const string KeyErrorText = "The update cannot start: the update verification key of this package is not valid.";

    // A document refused as older or expired in this pass: when every address is tried, the run goes on with what is installed.
    private bool _refusedInPass;

    public List<UrlEntry> ConfigUrlList = [];
    public List<UrlEntry> AppUrlList = [];
    public List<UrlEntry> BackResUrlList = [];
    public List<UrlEntry> ForceResUrlList = [];
    public List<UrlEntry> ServerListUrlList = [];
    public List<UrlEntry> NoticeUrlList = [];
    public List<UrlEntry> ForceDownloadUrlList = [];
    public List<UrlEntry> BackDownloadUrlList = [];

    /// <summary>A package whose verification key cannot be read does not start the update: it could check nothing.</summary>
    public override void CheckUpdate(Action? callback, bool useCache)
    {
        _refusedInPass = false;
        if (SignedDocument.KeyProblem is { } problem)
        {
            Debugger.LogError("更新验证密钥无效，不开始更新 (the update verification key is not valid, the update does not start): " + problem);
            void quit() => World.Current.Quit();
            UpdatePrompts.Current.ShowErrorTips(KeyErrorText, quit, quit);
            return;
        }
        base.CheckUpdate(callback, useCache);
    }

    public override void Download()
    {
        var url = getDownloadUrl();
        Debugger.Log("[launcher]:拉取版本配置 " + url);
        WWWLoader.Singleton.Download(url, onLoadCmp, onLoadUpdate, FreshTicks(), false, int.MaxValue, FetchLimits.Document);
    }

    /// <summary>
    /// Placeholder {0} is the SDK type, {1} the channel and {2} the platform: "{0}/{1}/{2}" with
    /// "a" and "b" gives "a/b/android". A template that UrlTemplate refuses comes back as an empty
    /// string, never null.
    /// </summary>
    public override string getDownloadUrl() => UrlTemplate.Fill(getOrgUrl(), SdkType, channelId, Platform) ?? "";

    /// <summary>A document that fails its signature counts as that address failing.</summary>
    public override void onLoadCmp(string path, byte[]? data) =>
        SignedDocument.Then("版本配置签名无效 (the version configuration's signature is not valid)", path, data, data == null ? null : FreshTicks(), OnDocument);

    private void OnDocument(string path, byte[]? data)
    {
        if (data == null)
        {
            if (!AllUrlTried())
            {
                Download();
                return;
            }
            if (_refusedInPass)
            {
                Debugger.LogError("版本配置均被拒绝，沿用已安装内容 (every version configuration was refused; the installed content is kept)");
                Accept(path, null);
                return;
            }
            Debugger.LogError("版本配置拉取失败，所有地址都已尝试 (every version configuration address failed), last " + path);
            void quit() => World.Current.Quit();
            UpdatePrompts.Current.ShowErrorTips(NetworkErrorText, quit, quit);
            return;
        }
        var root = JsonText.Parse(Encoding.UTF8.GetString(data), out var error);
        if (root is JsonObject doc && doc.ContainsKey("appVer"))
        {
            var now = World.Current.TimeProvider.GetUtcNow();
            if (VersionFreshness.Read(doc, now, LocalConfig.Singleton.VersionSequence, SignedDocument.Required, out var problem) is not { } fresh)
            {
                // Another address may serve the current document; an old or expired one never changes what is installed.
                Debugger.LogError("版本配置被拒绝 (the version configuration is refused) " + path + ": " + problem);
                _refusedInPass = true;
                OnDocument(path, null);
                return;
            }
            Accept(path, doc, fresh);
            return;
        }
        Debugger.LogError("版本配置无效 (invalid version configuration) " + path + ": " + (error ?? (root is JsonObject ? "no appVer" : "the root is not an object")));
        Accept(path, null);
    }

    /// <summary>Takes a valid document, or with none empties the lists so that the start skips both updates.</summary>
    private void Accept(string path, JsonObject? doc, VersionFreshness? fresh = null)
    {
        foreach (var list in new[] { AppUrlList, ConfigUrlList, BackResUrlList, ForceResUrlList, BackDownloadUrlList, ForceDownloadUrlList })
            list.Clear();
        if (doc != null)
        {
            Read(doc);
            (Sequence, ForcedListPin, BackgroundListPin) = (fresh?.Sequence, fresh?.ForcedList, fresh?.BackgroundList);
            Debugger.Log("[launcher]:版本配置 " + path + (Sequence is { } n ? " sequence " + n : ""));
        }
        mCallback?.Invoke();
    }

    /// <summary>The JSON text of the document's top-level value <paramref name="falg"/>; "" when there is none or no document yet.</summary>
    public string getUrlJsonString(string falg)
    {
        // The whole text is parsed again on each call, so a caller that needs a value often should
        // keep it. A key that is present with a JSON null goes on to WriteAsIs instead of giving
        // "" here.
        if (JsonText.Parse(urlJsonData, out _) is not JsonObject doc || !doc.TryGetPropertyValue(falg, out var value)) return "";
        return JsonText.WriteAsIs(value);
    }

    private void Read(JsonObject doc)
    {
        Success = true;
        AppVersion = JsonText.AsString(doc["appVer"]);
        IsForceUpdateAppVersion = JsonText.AsBool(doc["forceApp"]);
        ForceResVersion = JsonText.AsString(doc["forceResVer"]);
        BackResVersion = JsonText.AsString(doc["backResVer"]);
        CountryChannel = JsonText.AsString(doc["countryChannel"]);
        // The flag is the reverse of the document's: "isPass" true means not in auditing.
        isInAuditing = !JsonText.AsBool(doc["isPass"]);
        Fill(AppUrlList, doc["appUrl"]);
        Fill(ConfigUrlList, doc["configUrl"]);
        Fill(BackResUrlList, doc["backResUrl"]);
        Fill(ForceResUrlList, doc["forceResUrl"]);
        // The two download lists are filled with BackResVersion and ForceResVersion, so those must
        // be read first. With SDK type "a" and version "1.2", the template "{0}/{1}/{2}" is stored
        // as "a/1.2/android". The four lists above keep their addresses as the document gives
        // them.
        Fill(BackDownloadUrlList, doc["backDownloadUrl"], template: true, BackResVersion);
        Fill(ForceDownloadUrlList, doc["forceDownloadUrl"], template: true, ForceResVersion);
        LoginMsgJsonValue = doc.TryGetPropertyValue("loginUrl", out var login) ? JsonText.WriteAsIs(login) : null;
        urlJsonData = JsonText.WriteAsIs(doc);
    }

    /// <summary>One entry per object of the array; download templates get {0} SDK type, {1} the version, {2} the platform, and a bad one is left out.</summary>
    private static void Fill(List<UrlEntry> list, JsonNode? node, bool template = false, string? version = null)
    {
        // A missing or differently typed value adds nothing and is not an error; likewise an array
        // of two objects and a number gives two entries.
        if (node is not JsonArray array) return;
        foreach (var element in array)
        {
            if (element is not JsonObject entry) continue;
            var url = JsonText.AsString(entry["url"]) ?? "";
            var usable = template ? UrlTemplate.Fill(url, SdkType, version, Platform) : url;
            if (usable != null) list.Add(new UrlEntry(usable, JsonText.AsInt(entry["random"])));
        }
    }

    /// <summary>Local time in ticks, moved on by one where the clock has not: every request gets its own suffix.</summary>
    private string FreshTicks()
    {
        var ticks = World.Current.TimeProvider.GetLocalNow().Ticks;
        // With 100 given last, a clock at 100 gives 101; if it is then set back to 90, the next
        // suffix is 102.
        _lastTicks = ticks > _lastTicks ? ticks : _lastTicks + 1;
        return _lastTicks.ToString(CultureInfo.InvariantCulture);
    }
}
