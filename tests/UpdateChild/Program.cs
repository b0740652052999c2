using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;

namespace Tamber.UpdateChild;

/// <summary>
/// One forced update in a process of its own, headless and unpaced, so that tests can kill it at any moment and
/// restart it: exit 0 once the update is complete, 2 when it stopped at a failure box, 64 for wrong arguments.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Tamber.UpdateChild <data folder> <forced list address> <forced file address> <forced version>";

    public static int Main(string[] args)
    {
        if (args.Length != 4 || args.Contains("--help"))
        {
            Console.Error.WriteLine(Usage);
            return args.Contains("--help") ? 0 : 64;
        }
        using var world = new World(new WorldOptions { DataFolder = args[0], Clock = new RealClock() });
        world.Display.TargetFrameRate = 0;
        string? failure = null;
        world.Log.Receiver = (text, _, kind) =>
        {
            if (kind == LogKind.Error && (text.Contains("下载失败", StringComparison.Ordinal) || text.Contains("写文件出错", StringComparison.Ordinal)
                || text.Contains("校验多次失败", StringComparison.Ordinal) || text.Contains("资源名不安全", StringComparison.Ordinal)))
                failure ??= text;
        };
        PathUtil.InitPath();
        var force = ForceFileList.Singleton;
        force.Reset(args[3]);
        force.SetUrlList([new UrlEntry(args[1], 1)]);
        force.downloadUrlList = [new UrlEntry(args[2], 1)];
        var done = false;
        force.CheckUpdate("0", () => done = true);
        world.Run(() => done || failure != null);
        Console.WriteLine(done ? "update complete" : "update failed: " + failure);
        return done ? 0 : 2;
    }
}
