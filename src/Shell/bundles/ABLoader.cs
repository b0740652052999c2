using System.Collections;
using Tamber.Platform.Archives;
using Tamber.Platform.Core;
using Tamber.Platform.Routines;
using Tamber.Platform.Storage;
using Tamber.Platform.Work;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// Loads bundles from the device: picks the file by the bundle path rule, reads it through the file system off
/// the main thread, decrypts it on a decode worker and opens the plain bytes. Asynchronous loads go through the
/// request queue: merged per name, taken in call order by at most five permanent loader routines.
/// </summary>
public sealed class ABLoader
{
    public const int maxCoroutineNum = 5;

    private readonly RequestQueue<string, ValueTuple, AssetArchive?> _queue;

    private ABLoader() => _queue = new RequestQueue<string, ValueTuple, AssetArchive?>(maxCoroutineNum, loadABAsync,
        body => CoroutineManager.Singleton.startCoroutine(body), WaitEndOfFrame.Instance,
        e => Debugger.LogError("{0}\n{1}", e.Message, e.StackTrace));

    public static ABLoader Singleton => World.Current.Singleton(static () => new ABLoader());

    internal int RoutineCount => _queue.RunnerCount;

    internal int QueuedCount => _queue.WaitingCount;

    public void LoadAssetBundle(string resName, BundleCallback? onCmp)
    {
        var bundle = ResourceNames.Check(resName) ? AssetArchive.OpenFile(PathUtil.GetABPath(resName, false)) : null;
        onCmp?.Invoke(resName, bundle);
    }

    public void LoadAssetBundleAsync(string resName, BundleCallback? onCmp) =>
        _queue.Enqueue(resName, default, onCmp == null ? null : onCmp.Invoke);

    private IEnumerator loadABAsync(RequestQueue<string, ValueTuple, AssetArchive?>.Request request)
    {
        var resName = request.Key;
        if (!ResourceNames.Check(resName))
        {
            request.Complete(null);
            yield break;
        }
        var files = World.Current.Files;
        AssetArchive? bundle;
        while (true)
        {
            var path = PathUtil.GetABPath(resName, false);
            // The file goes into a pooled array, given back once decoded: a fresh one per bundle would land on the large-object heap.
            var read = PendingWork<PooledBytes>.Run(() => files.ReadPooled(path));
            yield return read;
            if (read.Value is not { } file)
            {
                Debugger.LogError("ab文件找不到：" + path);
                request.Complete(null);
                yield break;
            }
            var decode = AESDecodeThread.AddRequest(file.Buffer, file.Length, resName);
            yield return decode.SendRequest();
            file.Dispose();
            bundle = decode.decodedData is { } plain ? AssetArchive.OpenMemory(plain.Buffer, plain.Length, path, owner: plain) : null;
            AESDecodeThread.RecycleDecodeRequest(decode);
            // An installed copy that does not decode or open is set aside, and the next copy is read.
            if (bundle != null || !UnreadableInstalledFile.SetAside(path)) break;
        }
        if (bundle == null) Debugger.LogError("加载ab文件出错：" + resName);
        if (request.Complete(bundle) == 0 && bundle != null) Debugger.LogError("加载ab文件，怎么可能没有回调：" + resName);
    }
}
