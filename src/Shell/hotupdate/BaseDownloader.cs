using Tamber.Platform.Core;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// The common base of the server documents' downloaders: weighted candidate addresses, each tried at most
/// once per pass, the address template filled with the SDK type and channel, downloads through the queue.
/// </summary>
public class BaseDownloader
{
    private sealed class ProcessState
    {
        public string? SdkType = "999";
        public string? ChannelId = "1";
    }

    private static ProcessState Shared => World.Current.Singleton<ProcessState>();

    protected readonly List<int> triedUrlIdxList = [];
    protected List<UrlEntry> urlList = [];
    protected string? mVersion = "0";
    protected Action? mCallback;
    protected bool loadCache;

    /// <summary>Draws an integer from 0 up to (not including) the total weight; 0 when the total is 0.</summary>
    internal Func<int, int> drawWeight = UrlDraw.Uniform;

    public static string? SdkType
    {
        get => Shared.SdkType;
        set => Shared.SdkType = value;
    }

    public static string? channelId
    {
        get => Shared.ChannelId;
        set => Shared.ChannelId = value;
    }

    public bool Success { get; set; }

    public bool Loaded { get; set; }

    internal IReadOnlyList<UrlEntry> Urls => urlList;

    public virtual void CheckUpdate(Action? callback, bool useCache)
    {
        triedUrlIdxList.Clear();
        mCallback = callback;
        loadCache = useCache;
        Download();
    }

    public virtual void ReDownload()
    {
        triedUrlIdxList.Clear();
        Download();
    }

    public virtual void Download()
    {
        if (loadCache)
        {
            loadCache = false;
            triedUrlIdxList.Clear();
            WWWLoader.Singleton.Download(getDownloadUrl(), onLoadCmp, onLoadUpdate, null, true, 0);
            return;
        }
        WWWLoader.Singleton.Download(getDownloadUrl(), onLoadCmp, onLoadUpdate, mVersion, false, 0);
    }

    public virtual void onLoadCmp(string path, byte[]? data)
    {
        if (data != null || AllUrlTried()) Loaded = true;
        else Download();
    }

    public virtual void onLoadUpdate(string path, float progress) { }

    /// <summary>The chosen address with {0} = SDK type and {1} = channel; "" when it cannot be filled (logged).</summary>
    public virtual string getDownloadUrl() => UrlTemplate.Fill(getOrgUrl(), SdkType, channelId) ?? "";

    /// <summary>An untried address drawn in proportion to the weights; it is marked as tried.</summary>
    public virtual string getOrgUrl()
    {
        var i = UrlDraw.Pick(urlList, drawWeight, triedUrlIdxList.Contains, out var r, out var total);
        if (i >= 0)
        {
            triedUrlIdxList.Add(i);
            return urlList[i].url;
        }
        Debugger.LogError("随机地址 没有随机到 " + GetType().Name + " " + r + " " + total);
        return UrlDraw.Fallback(urlList);
    }

    public bool AllUrlTried() => triedUrlIdxList.Count == urlList.Count;

    /// <summary>
    /// A weighted choice over every entry of <paramref name="list"/>, with no tried-address bookkeeping: the first
    /// entry whose running weight reaches the draw. When none does, logs "随机地址 没有随机到 " + <paramref name="what"/>
    /// with the draw and the total, and answers the first address, or "" for an empty list.
    /// </summary>
    public static string DrawAny(List<UrlEntry> list, Func<int, int> draw, string what)
    {
        var i = UrlDraw.Pick(list, draw, null, out var r, out var total);
        if (i >= 0) return list[i].url;
        Debugger.LogError("随机地址 没有随机到 " + what + " " + r + " " + total);
        return UrlDraw.Fallback(list);
    }

    public virtual void Reset(string? version)
    {
        mVersion = version;
        triedUrlIdxList.Clear();
        urlList.Clear();
    }

    /// <summary>Takes the very list object (not a copy); a null or empty list keeps the current one.</summary>
    public void SetUrlList(List<UrlEntry>? list)
    {
        if (list is { Count: > 0 }) urlList = list;
    }

    public virtual void Dispose() { }
}
