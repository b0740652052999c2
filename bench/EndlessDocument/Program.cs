using System.Text;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.TestSupport;

namespace Tamber.Benchmarks.EndlessDocument;

/// <summary>
/// The client's fetch of its version configuration from a loopback server in the same process, which sends the
/// document without end ("endless") or as a small document ("small", the resting size to compare with); or of a
/// background bundle the lists give no size for, sent without end ("endless-bundle", cut at the general limit).
/// Exits 0 when the client did what it should (refused what is endless, took the small one), and prints its peak
/// memory.
/// </summary>
public static class Program
{
    private const string Usage = "usage: EndlessDocument endless|small|endless-bundle";

    public static int Main(string[] args)
    {
        if (args is not ["endless" or "small" or "endless-bundle"])
        {
            Console.Error.WriteLine(Usage);
            return args.Contains("--help") ? 0 : 64;
        }
        var endless = args[0] != "small";
        using var server = new LoopbackHttpServer(_ => endless
            ? new LoopbackResponse(200, Encoding.ASCII.GetBytes(new string('x', 64 * 1024))) { EndlessChunks = true }
            : LoopbackResponse.Ok("{\"appVer\":\"1.0.0\"}"));
        var data = Directory.CreateTempSubdirectory("tamber-endless-").FullName;
        try
        {
            return args[0] == "endless-bundle" ? FetchBundle(server.Port, data) : Fetch(server.Port, data, endless);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int Fetch(int port, string data, bool endless)
    {
        using var world = new World(new WorldOptions { DataFolder = data, Clock = new RealClock() });
        world.Display.TargetFrameRate = 0;
        var failed = false;
        world.Log.Receiver = (text, _, _) => failed |= text.Contains("every version configuration address failed", StringComparison.Ordinal);
        var config = VersionConfig.Singleton;
        config.SetUrlList([new UrlEntry($"http://127.0.0.1:{port}/version.json", 1)]);
        var taken = false;
        config.CheckUpdate(() => taken = true, useCache: false);
        world.Run(() => taken || failed);
        Console.WriteLine($"{(taken ? "taken" : "refused")}; peak {PeakMib():0.0} MiB");
        return endless == failed && taken != failed ? 0 : 1;
    }

    private static int FetchBundle(int port, string data)
    {
        using var world = new World(new WorldOptions { DataFolder = data, Clock = new RealClock() });
        world.Display.TargetFrameRate = 0;
        ABDownLoader.Singleton.SetDownLoadServers([new UrlEntry($"http://127.0.0.1:{port}/", 1)]);
        bool? taken = null;
        ABDownLoader.Singleton.Load("endless", (_, bundle) => taken = bundle != null, 1, important: true);
        world.Run(() => taken != null);
        Console.WriteLine($"{(taken == true ? "taken" : "refused")}; peak {PeakMib():0.0} MiB");
        return taken == false ? 0 : 1;
    }

    /// <summary>The process's peak resident size, as the kernel counts it.</summary>
    private static double PeakMib()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return line == null ? double.NaN : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
    }
}
