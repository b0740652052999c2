using Tamber.Content.PackedSets;
using Tamber.Content.Payloads;
using Tamber.Formats.Layout;

namespace Tamber.Content.Demo;

/// <summary>
/// The content the demo's update server hands out ("update" in "demo.json"): encrypted with the package's own
/// key into "update/forced", "update/background" and "update/loading" beside the package, built with the package so that its
/// bytes (and so its digests) stay the same from run to run until the package is built again.
/// </summary>
public static class DemoUpdateContent
{
    public const string ForcedFolderName = "forced";
    public const string BackgroundFolderName = "background";
    public const string LoadingFolderName = "loading";

    /// <summary>"update/" in the package's parent folder.</summary>
    public static string FolderOf(string packageFolder) => Path.Combine(DemoPackageBuilder.ParentOf(packageFolder), "update");

    public static string ForcedFolder(string packageFolder) => Path.Combine(FolderOf(packageFolder), ForcedFolderName);

    public static string BackgroundFolder(string packageFolder) => Path.Combine(FolderOf(packageFolder), BackgroundFolderName);

    public static string LoadingFolder(string packageFolder) => Path.Combine(FolderOf(packageFolder), LoadingFolderName);

    /// <summary>True when the manifest asks for update content and the built folders are not all there.</summary>
    public static bool IsMissing(DemoManifest manifest, string packageFolder) =>
        manifest.Update is { } update
        && ((update.Config != null || update.Scripts != null || update.Forced.Count > 0 || update.Clip != null || update.Skeleton != null || update.Model != null)
            && !HasFiles(ForcedFolder(packageFolder))
            || update.Background.Count > 0 && !HasFiles(BackgroundFolder(packageFolder))
            || update.Loading.Count > 0 && !HasFiles(LoadingFolder(packageFolder)));

    /// <summary>Builds the content into <paramref name="updateFolder"/>, replacing what was there.</summary>
    public static void Build(DemoManifest manifest, string sourceFolder, string updateFolder, string textKey, string privateKey, Action<string>? progress)
    {
        if (Directory.Exists(updateFolder)) Directory.Delete(updateFolder, recursive: true);
        if (manifest.Update is not { } update) return;
        var forced = new BundlePacker(Path.Combine(updateFolder, ForcedFolderName), textKey, privateKey);
        if (update.Config != null) Report(ForcedFolderName, PackConfig(Path.Combine(sourceFolder, update.Config), forced).Bytes, PathLayout.PackedConfigName, progress);
        if (update.Scripts != null)
            Report(ForcedFolderName, new PackedSetPacker(PackedSet.Scripts, forced).PackFolder(Path.Combine(sourceFolder, update.Scripts)).Bytes, PathLayout.PackedScriptsName, progress);
        PackBundles(update.Forced, ForcedFolderName, forced);
        if (update.Clip != null) PackMade(update.Clip, path => (DemoClip.TryMake(path, out var reason), reason), updateFolder, forced, progress);
        if (update.Skeleton != null) Report(ForcedFolderName, DemoSkeleton.Pack(update.Skeleton, forced).Bytes, BundlePlan.NameOf(update.Skeleton), progress);
        if (update.Model != null) PackMade(update.Model, path =>
        {
            DemoModel.Write(path);
            return (true, "");
        }, updateFolder, forced, progress);
        PackBundles(update.Background, BackgroundFolderName, new BundlePacker(Path.Combine(updateFolder, BackgroundFolderName), textKey, privateKey));
        PackBundles(update.Loading, LoadingFolderName, new BundlePacker(Path.Combine(updateFolder, LoadingFolderName), textKey, privateKey));

        void PackBundles(List<string> inputs, string folder, BundlePacker packer)
        {
            foreach (var plan in BundlePlan.FromInputs(inputs.Select(f => Path.Combine(sourceFolder, f)))) Report(folder, packer.Pack(plan).Bytes, plan.Name, progress);
        }
    }

    /// <summary>
    /// Makes a file of the update in a scratch folder beside it (<paramref name="make"/> answers false, with the
    /// reason, when it cannot be made here) and packs it as a forced bundle; a file not made is left out, saying so.
    /// </summary>
    private static void PackMade(string name, Func<string, (bool Made, string Reason)> make, string updateFolder, BundlePacker forced, Action<string>? progress)
    {
        var scratch = updateFolder + ".made";
        try
        {
            var path = Path.Combine(scratch, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var (made, reason) = make(path);
            if (!made)
            {
                progress?.Invoke($"update/{ForcedFolderName}: no {name}, as {reason}");
                return;
            }
            var plan = BundlePlan.FromInputs([path])[0];
            Report(ForcedFolderName, forced.Pack(plan).Bytes, plan.Name, progress);
        }
        finally
        {
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>The configuration set from <paramref name="configFolder"/> as one forced file.</summary>
    public static (string Path, long Bytes) PackConfig(string configFolder, BundlePacker packer)
    {
        if (!Directory.Exists(configFolder)) throw new DirectoryNotFoundException($"The demo's update configuration folder '{configFolder}' does not exist.");
        var (path, bytes, _) = new PackedSetPacker(PackedSet.Config, packer).PackFolder(configFolder);
        return (path, bytes);
    }

    private static void Report(string folder, long bytes, string name, Action<string>? progress) => progress?.Invoke($"update/{folder}/{name} ({bytes} bytes)");

    private static bool HasFiles(string folder) => Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any();
}
