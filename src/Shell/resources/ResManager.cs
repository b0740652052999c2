/*
 * Counts the users of each loaded resource and joins requests for the same name while it is
 * loading. LoadRes turns the URL into a name, then counts up a loaded entry, joins a pending
 * request or starts a new one through ABResManager. When the load answers, OnLoaded moves the name
 * from mReqMap to mLoadedMap and calls the waiting callbacks. Unload counts down and gives the
 * object back at zero, so each load needs one matching Unload. Packed holders put their entries
 * into the same map, and the UI methods load or release the whole file list of a package item.
 */
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Platform.Ui;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Resources;

/// <summary>
/// The one door through which scripts and screens ask for resources by URL: merges requests per name,
/// keeps one counted entry per loaded name and hands loading and release to the request manager.
/// </summary>
public sealed class ResManager
{
    private readonly Dictionary<string, ResInfo> mLoadedMap = [];
    private readonly Dictionary<string, LoadResInfo> mReqMap = [];

    public static ResManager Instance => World.Current.Singleton<ResManager>();

    internal IReadOnlyDictionary<string, ResInfo> Loaded => mLoadedMap;

    internal IReadOnlyDictionary<string, LoadResInfo> Pending => mReqMap;

    public void LoadRes(string? url, Action<string>? complete, bool async = true, int type = -1)
    {
        // A null or empty URL ends here without calling complete.
        if (string.IsNullOrEmpty(url)) return;
        var name = AssetNameTool.GetAssetName(url);
        if (mLoadedMap.TryGetValue(name, out var loaded))
        {
            loaded.reference++;
            ABResManager.Instance.RefreshReferenceTime(name);
            complete?.Invoke(url);
            return;
        }
        if (mReqMap.TryGetValue(name, out var pending))
        {
            pending.reference++;
            pending.complete += complete;
            // The waiting request may be asynchronous, so a synchronous caller asks again. It
            // passes no callback, because the first request's OnLoaded already answers for all
            // joined callers.
            if (!async) ReqLoad(url, null, false);
            return;
        }
        var request = LoadResInfo.getFromPool();
        request.complete = complete;
        request.reference = 1;
        request.type = ResInfo.assertType(type, url);
        request.oriUrl = url;
        request.res = null;
        // Must be stored before ReqLoad, which can call OnLoaded at once when ABResManager already
        // has the resource; OnLoaded finds the request only through this map.
        mReqMap[name] = request;
        ReqLoad(url, OnLoaded, async);
    }

    private static void ReqLoad(string url, Action<string>? callback, bool async)
    {
        if (ABResManager.Instance.IsLoaded(url)) callback?.Invoke(url);
        else ABResManager.Instance.Request(url, callback, async);
    }

    private void OnLoaded(string url)
    {
        var name = AssetNameTool.GetAssetName(url);
        if (!mReqMap.TryGetValue(name, out var pending))
        {
            Debugger.LogWarning("资源加载请求不存在" + name);
            return;
        }
        if (mLoadedMap.ContainsKey(name))
        {
            Debugger.LogWarning("资源已存在：" + name);
        }
        else
        {
            var entry = ResInfo.getFromPool();
            entry.oriUrl = pending.oriUrl;
            entry.reference = pending.reference;
            entry.type = pending.type;
            entry.res = ABResManager.Instance.GetLoadedObj(name, null, null);
            mLoadedMap[name] = entry;
        }
        // The name leaves mReqMap with its loaded entry already in place, so a callback that calls
        // LoadRes for it again just counts up. Joined callers all receive the first request's URL.
        // The request is recycled last because returning it clears complete.
        mReqMap.Remove(name);
        pending.complete?.Invoke(pending.oriUrl!);
        LoadResInfo.returnToPool(pending);
    }

    public object? GetRes(string url) => mLoadedMap.TryGetValue(AssetNameTool.GetAssetName(url), out var entry) ? entry.res : null;

    public bool IsLoaded(string url) => mLoadedMap.ContainsKey(AssetNameTool.GetAssetName(url));

    /// <summary>
    /// After two loads the count is 2: the first call lowers it to 1 and stops, the second reaches
    /// 0 and removes the entry. A name with no loaded entry is ignored.
    /// </summary>
    public void Unload(string url)
    {
        var name = AssetNameTool.GetAssetName(url);
        if (!mLoadedMap.TryGetValue(name, out var entry)) return;
        entry.reference--;
        if (entry.reference > 0) return;
        mLoadedMap.Remove(name);
        // Read packed before returnToPool, which resets it.
        if (!entry.packed) ABResManager.Instance.ReturnObj(name);
        ResInfo.returnToPool(entry);
    }

    /// <summary>Counts every entry of a packed holder as loaded once; an entry already loaded keeps its object.</summary>
    public void AddPackedResReference(PackedResHolder packedRes)
    {
        foreach (var (key, res) in packedRes.files)
        {
            if (mLoadedMap.TryGetValue(key, out var loaded))
            {
                // An entry that came through LoadRes keeps packed false, so its last Unload still
                // returns the object to ABResManager.
                loaded.reference++;
                continue;
            }
            var entry = ResInfo.getFromPool();
            entry.reference = 1;
            entry.oriUrl = key;
            entry.type = null;
            entry.res = res;
            entry.packed = true;
            mLoadedMap[key] = entry;
        }
    }

    public void RemovePackedResReference(PackedResHolder packedRes)
    {
        // The names come from files, so a holder must call this before emptying files, as its
        // Clear does.
        foreach (var key in packedRes.files.Keys.ToArray()) Unload(key);
    }

    /// <summary>Registers the font asset of a plain font bundle as the UI toolkit's default font; silently nothing when the bundle is missing or unreadable.</summary>
    public void setAssetBundleFont(string fontName)
    {
        var lower = fontName.ToLowerInvariant();
        // "Fonts/Main.ttf" gives "main", which names both the bundle file and the registered font;
        // the asset inside the bundle is looked up by fontName as passed.
        var resName = Path.GetFileNameWithoutExtension(lower);
        if (!ResourceNames.Check(resName)) return;
        var path = PathUtil.GetABPath(resName, false);
        if (!World.Current.Files.Exists(path)) return;
        var bundle = AssetArchive.OpenFile(path);
        if (bundle?.Load<FontData>(fontName) is not { } font) return;
        UiToolkit.Current.RegisterFont(resName, font.TrueType);
        UiToolkit.Current.DefaultFont = lower;
    }

    public void LoadUIRes(string pkgName, string resName, Action<bool>? onComplete)
    {
        var list = UiPackageUtil.GetItemRes(pkgName, resName);
        if (list.Count == 0)
        {
            onComplete?.Invoke(false);
            return;
        }
        if (onComplete == null)
        {
            foreach (var name in list) LoadRes(name, null, true, -1);
            return;
        }
        var answered = 0;
        // Names already loaded answer inside the loop below, so the count is compared with the
        // full list size. With three files, two of them loaded, answered is 2 when the loop ends
        // and onComplete runs on the third answer.
        var target = list.Count;
        void Count(string _)
        {
            answered++;
            if (answered == target) onComplete(true);
        }
        foreach (var name in list) LoadRes(name, Count, true, -1);
    }

    public void ReturnUIRes(string pkgName, string resName)
    {
        // Releases each name of the item's list once, so pair one call with one LoadUIRes,
        // including one made without a callback.
        foreach (var name in UiPackageUtil.GetItemRes(pkgName, resName)) Unload(name);
    }
}
