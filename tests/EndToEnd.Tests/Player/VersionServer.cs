using Tamber.TestSupport;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>
/// A loopback version configuration server and a data folder whose cached local configuration names it,
/// so a player run reaches a server of the test's own instead of the demo's fixed address.
/// </summary>
internal sealed class VersionServer : IDisposable
{
    public const string MinimalDocument = """{"appVer":"1.0.0"}""";

    private readonly LoopbackHttpServer _server;

    public VersionServer(string dataFolder, Func<string, LoopbackResponse>? answer = null)
    {
        _server = new LoopbackHttpServer(answer ?? (_ => LoopbackResponse.Ok(MinimalDocument)));
        DataFolder = dataFolder;
        Directory.CreateDirectory(Path.Combine(dataFolder, "config"));
        File.WriteAllText(Path.Combine(dataFolder, "config", "LocalConfig.json"),
            $$"""{"appVer":"1.0.0","forceResVer":"1.0.0","backResVer":"1.0.0","configUrl":[{"url":"{{BaseUrl}}{0}/{1}/{2}/version.json","random":"1"}]}""");
    }

    public string DataFolder { get; }

    public string BaseUrl => _server.BaseUrl;

    public System.Collections.Concurrent.BlockingCollection<string> Requests => _server.Requests;

    public void Dispose() => _server.Dispose();
}
