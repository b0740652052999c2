using System.Collections;
using Tamber.Formats.PackedSets;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Resources;

/// <summary>
/// Opens a packed bundle in one read through the file system (off the main thread), one decode and one bulk load, applies the forced chips over its
/// entries, and registers the result with the resource manager.
/// </summary>
public sealed class PackedResTool
{
    private sealed class ProcessState
    {
        public PackedResHolder Ts = new();
        public PackedResHolder Conf = new();
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public static PackedResHolder tsPackedRes
    {
        get => State.Ts;
        set => State.Ts = value;
    }

    public static PackedResHolder confPackedRes
    {
        get => State.Conf;
        set => State.Conf = value;
    }

    public static bool IsAble => true;

    public static void GetPackedRes(PackedResHolder holder, string bundleUrl, string chipSuffix, Action? onComplete) =>
        CoroutineManager.Singleton.startCoroutine(Fill(holder, bundleUrl, chipSuffix, onComplete));

    /// <summary>Development: fills a holder with the modules of a folder read from disk, registered and reported as a packed fill is.</summary>
    public static void GetFolderRes(PackedResHolder holder, string folder, Action? onComplete)
    {
        holder.Clear();
        // Collect completes its checks before it returns, so a missing folder or a key clash
        // leaves the holder empty, while a read that fails midway keeps the modules added before
        // it.
        try
        {
            foreach (var (key, file) in PackedSourceFolder.Collect(folder, PackedSourceFolder.ScriptExtensions))
                holder.files[key] = new TextData(File.ReadAllBytes(file)) { Name = Path.GetFileNameWithoutExtension(file) };
            Debugger.Log("[launcher]: " + holder.files.Count + " modules from the folder " + folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debugger.LogError(folder + " 本地不存在: " + e.Message);
        }
        End(holder, onComplete);
    }

    /// <summary>An installed copy that does not decode or open is set aside and the next copy read, at most once per folder.</summary>
    private static IEnumerator Fill(PackedResHolder holder, string bundleUrl, string chipSuffix, Action? onComplete)
    {
        holder.Clear();
        // Scripts name the bundle: one that could leave the bundle folders is refused like a missing one.
        if (!ResourceNames.Check(bundleUrl))
        {
            End(holder, onComplete);
            yield break;
        }
        var files = World.Current.Files;
        AssetArchive? bundle;
        while (true)
        {
            var path = PathUtil.GetABPath(bundleUrl);
            var read = PendingWork<byte[]>.Run(() => files.ReadAllBytes(path));
            yield return read;
            if (read.Value is not { } bytes)
            {
                Debugger.LogError(bundleUrl + " 本地不存在");
                End(holder, onComplete);
                yield break;
            }
            var decode = AESDecodeThread.AddRequest(bytes, bundleUrl);
            yield return decode.SendRequest();
            // The holder keeps the bundle open, so the decoded buffer goes back to the pool when the holder is cleared.
            bundle = decode.decodedData is { } plain ? AssetArchive.OpenMemory(plain.Buffer, plain.Length, bundleUrl, owner: plain) : null;
            AESDecodeThread.RecycleDecodeRequest(decode);
            if (bundle != null) break;
            if (UnreadableInstalledFile.SetAside(path)) continue;
            Debugger.LogError(bundleUrl + " 本地加载失败");
            End(holder, onComplete);
            yield break;
        }
        var load = bundle.LoadAllAsync();
        yield return load;
        holder.loadAbs.Add(bundle);
        AddEntries(holder, bundleUrl, load.Assets);
        ApplyChips(holder, chipSuffix, onComplete);
    }

    /// <summary>Each asset is keyed by its own name. Keys are unique by construction; a clash keeps the first and is logged with both names.</summary>
    private static void AddEntries(PackedResHolder holder, string bundleUrl, IReadOnlyList<Asset> assets)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            var key = PackedEntryKey.Of(asset.Name);
            if (names.TryGetValue(key, out var first))
            {
                Debugger.LogError(bundleUrl + " 重复的资源名：" + first + " " + asset.Name);
                continue;
            }
            names[key] = asset.Name;
            holder.files[key] = asset;
        }
    }

    private static void ApplyChips(PackedResHolder holder, string chipSuffix, Action? onComplete)
    {
        var keys = ABManager.Singleton.forceInfo.Select(p => p.Key).ToArray();
        var all = keys.Length;
        var count = 0;
        void Counted()
        {
            count++;
            if (count >= all) End(holder, onComplete);
        }
        if (all == 0)
        {
            End(holder, onComplete);
            return;
        }
        foreach (var key in keys)
        {
            if (!key.EndsWith(chipSuffix, StringComparison.Ordinal))
            {
                Counted();
                continue;
            }
            Debugger.Log("资源替换：" + key);
            ABLoader.Singleton.LoadAssetBundleAsync(key, (name, chip) =>
            {
                if (chip != null && chip.LoadAll() is { Count: > 0 } chipAssets)
                {
                    holder.loadAbs.Add(chip);
                    holder.files[PackedEntryKey.Of(name)] = chipAssets[0];
                }
                Counted();
            });
        }
    }

    private static void End(PackedResHolder holder, Action? onComplete)
    {
        // With a null callback the entries are not registered and can be reached only through the
        // holder.
        if (onComplete == null) return;
        ResManager.Instance.AddPackedResReference(holder);
        onComplete();
    }
}
