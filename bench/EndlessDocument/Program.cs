using System.Net;
using System.Net.Sockets;
using System.Text;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;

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
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _ = Task.Run(() => Serve(listener, endless));
        var data = Directory.CreateTempSubdirectory("tamber-endless-").FullName;
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            return args[0] == "endless-bundle" ? FetchBundle(port, data) : Fetch(port, data, endless);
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

    private static async Task Serve(TcpListener listener, bool endless)
    {
        var chunk = Encoding.ASCII.GetBytes($"{64 * 1024:x}\r\n" + new string('x', 64 * 1024) + "\r\n");
        var small = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 18\r\nConnection: close\r\n\r\n{\"appVer\":\"1.0.0\"}");
        while (true)
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            await ReadHead(stream);
            try
            {
                if (!endless)
                {
                    await stream.WriteAsync(small);
                    continue;
                }
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8.ToArray());
                while (true) await stream.WriteAsync(chunk);
            }
            catch (IOException)
            {
                // The client hung up: it refused the body.
            }
        }
    }

    private static async Task ReadHead(NetworkStream stream)
    {
        var last = new Queue<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            last.Enqueue(one[0]);
            if (last.Count > 4) last.Dequeue();
            if (last.SequenceEqual("\r\n\r\n"u8.ToArray())) return;
        }
    }
}
