using System.Collections;
using Tamber.Platform.Archives;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Platform.Routines;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// Loads bundles from the device: picks the file by the bundle path rule, reads it, decrypts it on a
/// decode worker and opens the plain bytes. Asynchronous loads are merged per name and run by at
/// most five permanent loader routines.
/// </summary>
public sealed class ABLoader
{
    public const int maxCoroutineNum = 5;

    private readonly Dictionary<string, BundleCallback?> loadingMap = [];
    private int nowCoroutineNum;
    private readonly Queue<string> toLoadList = new();

    public static ABLoader Singleton => World.Current.Singleton(static () => new ABLoader());

    internal int RoutineCount => nowCoroutineNum;

    internal int QueuedCount => toLoadList.Count;

    public void LoadAssetBundle(string resName, BundleCallback? onCmp)
    {
        var bundle = ResourceNames.Check(resName) ? AssetArchive.OpenFile(PathUtil.GetABPath(resName, false)) : null;
        onCmp?.Invoke(resName, bundle);
    }

    public void LoadAssetBundleAsync(string resName, BundleCallback? onCmp)
    {
        if (loadingMap.TryGetValue(resName, out var waiting))
        {
            loadingMap[resName] = waiting + onCmp;
            return;
        }
        loadingMap[resName] = onCmp;
        toLoadList.Enqueue(resName);
        if (nowCoroutineNum < maxCoroutineNum) CoroutineManager.Singleton.startCoroutine(loadABAsyncLimited());
    }

    public IEnumerator loadABAsyncLimited()
    {
        nowCoroutineNum++;
        while (true)
        {
            if (toLoadList.Count == 0)
            {
                yield return WaitEndOfFrame.Instance;
                continue;
            }
            yield return loadABAsync(toLoadList.Dequeue());
        }
    }

    public IEnumerator loadABAsync(string resName)
    {
        if (!ResourceNames.Check(resName))
        {
            if (loadingMap.Remove(resName, out var refused)) Deliver(refused, resName, null);
            yield break;
        }
        var path = PathUtil.GetABPath(resName, false);
        var request = World.Current.Http.Get(Platform.Storage.GameFileSystem.JarPrefix + path);
        yield return request;
        if (request.Error == null && request.StatusCode == 200)
        {
            var decode = AESDecodeThread.AddRequest(request.Bytes, resName);
            yield return decode.SendRequest();
            var bundle = decode.decodedData is { } plain ? AssetArchive.OpenMemory(plain.Buffer, plain.Length, path, owner: plain) : null;
            AESDecodeThread.RecycleDecodeRequest(decode);
            loadingMap.TryGetValue(resName, out var callbacks);
            if (bundle == null)
            {
                Debugger.LogError("加载ab文件出错：" + path);
                Deliver(callbacks, resName, null);
            }
            else if (callbacks != null)
            {
                Deliver(callbacks, resName, bundle);
            }
            else
            {
                Debugger.LogError("加载ab文件，怎么可能没有回调：" + resName);
            }
        }
        else
        {
            Debugger.LogError("ab文件找不到：" + path);
            if (loadingMap.TryGetValue(resName, out var callbacks)) Deliver(callbacks, resName, null);
        }
        loadingMap.Remove(resName);
    }

    private static void Deliver(BundleCallback? callbacks, string resName, AssetArchive? bundle)
    {
        if (callbacks == null) return;
        try
        {
            callbacks(resName, bundle);
        }
        catch (Exception e)
        {
            Debugger.LogError("{0}\n{1}", e.Message, e.StackTrace);
        }
    }
}
