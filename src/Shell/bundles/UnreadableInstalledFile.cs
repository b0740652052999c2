using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Shell.Config;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// An installed copy of a bundle (forced or background folder) that no longer decodes or opens, after a new package
/// key or damage on the disk, counts as missing: it is moved aside, forgotten in the version records so the update
/// fetches it again, and the next read of the name finds the next copy (the background one, else the package's).
/// </summary>
public static class UnreadableInstalledFile
{
    /// <summary>
    /// True when <paramref name="path"/> was an installed copy and is now out of the way, so the caller reads the
    /// name again; false for the package's own copy, or when the file cannot be moved (both logged).
    /// </summary>
    public static bool SetAside(string path)
    {
        var (forced, back) = (PathUtil.GetForceABPath(), PathUtil.GetBackABPath());
        var isForced = path.StartsWith(forced, StringComparison.Ordinal);
        if (!isForced && !path.StartsWith(back, StringComparison.Ordinal))
        {
            Debugger.LogError("[launcher]: the package's own copy " + path + " cannot be decoded or opened: the package does not match its key or is damaged");
            return false;
        }
        if (CorruptFile.MoveAside(path) is { } failure)
        {
            Debugger.LogError("[launcher]: the installed file " + path + " cannot be decoded or opened, nor moved aside: " + failure);
            return false;
        }
        var fileName = path[(isForced ? forced : back).Length..];
        ABManager.Singleton.ForgetInstalled(fileName, isForced);
        if (isForced) LocalConfig.Singleton.ForgetForcedVersion();
        var next = PathUtil.GetABPath(fileName);
        var instead = World.Current.Files.Exists(next) ? next + " is read instead" : "it is missing (the package has no copy)";
        Debugger.LogWarning("[launcher]: the installed file " + path + " cannot be decoded or opened (a new package key, or damage); it was moved to "
            + CorruptFile.AsidePath(path) + "; " + instead + " until the update fetches it again");
        return true;
    }
}
