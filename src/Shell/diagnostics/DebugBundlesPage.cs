/*
 * Draws a text snapshot of the resource manager's loaded bundles and instance pools, and can
 * trigger a collection. Each Draw first rebuilds the reverse dependency map from the hold lists of
 * the loaded records, then totals sizes and pool counts, and then writes one label per bundle and
 * per pool. The map and the line buffer are instance fields reused between draws, so the map must
 * be rebuilt before any row reads it. Collect works on the manager alone and logs the difference
 * in loaded count.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tamber.Platform.Core;
using Tamber.Platform.Gui;
using Tamber.Shell.Bundles;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Diagnostics;

/// <summary>
/// The console's "Bundles" page: what the resource request manager holds right now, one line a loaded
/// bundle (references, the bundles that depend on it, idle time, size), then the instance pools.
/// </summary>
internal sealed class DebugBundlesPage
{
    private static readonly TextStyle Heading = new(Debuger.DebugInfo.FontSize, WordWrap: true, new Color(0.55f, 0.8f, 1f));
    private static readonly TextStyle InUse = new(Debuger.DebugInfo.FontSize, WordWrap: true, Color.White);
    private static readonly TextStyle Idle = new(Debuger.DebugInfo.FontSize, WordWrap: true, new Color(0.6f, 0.6f, 0.6f));

    /// <summary>
    /// Keyed by dependency name, with the names of the loaded bundles that hold it as the value;
    /// valid only for the draw that filled it.
    /// </summary>
    private readonly Dictionary<string, List<string>> _dependents = new(StringComparer.Ordinal);
    private readonly StringBuilder _line = new(128);

    public Vector2 scrollPos;

    /// <summary>Frees every bundle nothing references, then those whose last dependent that freed, and says how many went.</summary>
    public static void Collect()
    {
        var manager = ABResManager.Instance;
        var before = manager.LoadedAssets.Count;
        manager.GC(depGC: true);
        Debugger.Log("Bundles collected: " + (before - manager.LoadedAssets.Count) + " freed, " + manager.LoadedAssets.Count + " loaded");
    }

    public void Draw(ImmediateGui gui)
    {
        var manager = ABResManager.Instance;
        var loaded = manager.LoadedAssets;
        FindDependents(loaded);
        long total = 0;
        foreach (var record in loaded.Values) total += SizeOf(record);
        var pooled = 0;
        foreach (var pool in manager.Pools.Values) pooled += pool.Count;
        // A name that is both loaded and in the loading tasks counts as loaded only.
        gui.Label(string.Create(CultureInfo.InvariantCulture,
            $"{loaded.Count} loaded ({Size(total)}), {manager.LoadingTasks.Keys.Count(k => !loaded.ContainsKey(k))} loading, {pooled} pooled"), Heading);

        var now = GameAsset.NowMilliseconds(World.Current);
        // Ordinal sorting keeps rows in a stable order from one draw to the next, which dictionary
        // order does not promise.
        foreach (var (name, record) in loaded.OrderBy(static r => r.Key, StringComparer.Ordinal))
        {
            _line.Clear().Append(name).Append("  refs ").Append(record.refNum);
            // A zero lastRefTime prints "-"; otherwise milliseconds are cut to whole seconds, so
            // 2999 gives "2 s".
            _line.Append("  idle ").Append(record.lastRefTime == 0 ? "-" : ((now - record.lastRefTime) / 1000).ToString(CultureInfo.InvariantCulture) + " s");
            _line.Append("  ").Append(Size(SizeOf(record)));
            if (_dependents.TryGetValue(name, out var users)) _line.Append("  used by ").AppendJoin(", ", users);
            gui.Label(_line.ToString(), record.refNum > 0 ? InUse : Idle);
        }

        gui.Label("Pools", Heading);
        foreach (var (name, pool) in manager.Pools.OrderBy(static p => p.Key, StringComparer.Ordinal))
            gui.Label(string.Create(CultureInfo.InvariantCulture, $"{name}  {pool.Count} waiting"), InUse);
    }

    /// <summary>Which loaded bundles name each bundle as a dependency in their revert records.</summary>
    private void FindDependents(IReadOnlyDictionary<string, GameAsset> loaded)
    {
        // Lists are emptied rather than dropped, so names seen in the previous draw reuse theirs.
        foreach (var users in _dependents.Values) users.Clear();
        foreach (var (name, record) in loaded)
        {
            foreach (var held in record.holder?.holdList ?? [])
            {
                if (!ABLoadingTask.RequestsDependency(held.type) || held.paramList is not { Count: > 0 } ps) continue;
                // The key must have the same form as the loaded names, or Draw's lookup finds no
                // users.
                var dependency = AssetNameTool.GetAssetName(ps[0]);
                if (!_dependents.TryGetValue(dependency, out var users)) _dependents[dependency] = users = [];
                // A bundle that holds the same dependency twice is listed once.
                if (!users.Contains(name)) users.Add(name);
            }
        }
        foreach (var users in _dependents.Values) users.Sort(StringComparer.Ordinal);
        // Without this, a bundle whose users are gone would show "used by" with nothing after it.
        foreach (var empty in _dependents.Where(static d => d.Value.Count == 0).Select(static d => d.Key).ToArray()) _dependents.Remove(empty);
    }

    private static long SizeOf(GameAsset record)
    {
        long size = 0;
        // A record with no asset list counts as zero bytes.
        foreach (var asset in record.AllAssets ?? []) size += asset.ByteSize;
        return size;
    }

    /// <summary>
    /// Switches units at 1 MiB: 1536 gives "1.5 KB", 1572864 gives "1.50 MB".
    /// </summary>
    private static string Size(long bytes) => bytes < 1048576
        ? (bytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB"
        : (bytes / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture) + " MB";
}
