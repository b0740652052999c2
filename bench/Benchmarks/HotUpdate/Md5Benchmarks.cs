using BenchmarkDotNet.Attributes;
using Tamber.Shell.Runtime;

namespace Tamber.Benchmarks.HotUpdate;

/// <summary>The digest check of a downloaded file (one thread), to set beside <c>openssl speed -evp md5 -bytes N</c>.</summary>
[MemoryDiagnoser]
public class Md5Benchmarks
{
    private byte[] _data = [];
    private string _file = "";

    [Params(64 * 1024, 1024 * 1024, 16 * 1024 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[Size];
        new Random(1).NextBytes(_data);
        _file = Path.Combine(Path.GetTempPath(), $"tamber-md5-bench-{Environment.ProcessId}-{Size}");
        File.WriteAllBytes(_file, _data);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_file);

    [Benchmark(Baseline = true)]
    public string InMemory() => FileDigest.Md5Hex(_data);

    /// <summary>A partial file of the range road, read back from the page cache.</summary>
    [Benchmark]
    public string FromFile() => FileDigest.Md5HexOfFile(_file);
}
