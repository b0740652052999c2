/*
 * Tries file, network, archive and module access from scripts and checks which addresses the
 * sandbox lets through. Refusals are read as the message of the error the script catches, while
 * permitted requests go to HTTP and WebSocket servers on loopback. Since ScriptFixture opens
 * loopback, InitializeAsync closes it again before each test, and a host then has to be named by
 * the version configuration or the package's own configuration. The tests therefore change
 * configuration first and send the request afterwards.
 */
using System.Text.Json.Nodes;
using Tamber.Platform.Net;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Script;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Script;

/// <summary>Every bound door to files and the network under the one sandbox rule, in a packed (not development) run.</summary>
public sealed class ScriptSandboxTests : IAsyncLifetime
{
    /// <summary>
    /// Declared in front of each snippet. ErrorOf wraps the code in a function, so there the
    /// constant stays local and can be declared again by the next call.
    /// </summary>
    private const string Prelude = "const E = Tamber.Engine; ";

    private readonly ScriptFixture _f = new();
    private readonly LoopbackHttpServer _http = new(_ => LoopbackResponse.Ok("{\"version\":\"1.0.1\"}"));
    private LoopbackWebSocketServer? _sockets;

    public async Task InitializeAsync()
    {
        _sockets = await LoopbackWebSocketServer.StartAsync();
        // The fixture's constructor has already set this to true; without the reset, the loopback
        // refusals below would not happen.
        ScriptSandbox.Singleton.AllowLoopback = false;
    }

    /// <summary>
    /// The script environment is disposed before the servers its requests and sockets talk to.
    /// </summary>
    public async Task DisposeAsync()
    {
        _f.Dispose();
        _http.Dispose();
        await _sockets!.DisposeAsync();
    }

    /// <summary>
    /// Each row holds a script and a part of the error it must give. The rows vary the spelling
    /// too: an upper-case scheme and a leading space are refused like the plain form, and the error
    /// repeats the address as the script wrote it. Backslashes are escaped once for C# and once for
    /// the script, so the file name under test is a\..\..\x.txt.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "new E.HttpRequest('file:///etc/passwd').send()", "Scripts may not read file:///etc/passwd: file and jar URLs are refused" },
        { "new E.HttpRequest('FILE:///etc/passwd').send()", "Scripts may not read FILE:///etc/passwd" },
        { "new E.HttpRequest(' file:///etc/passwd').send()", "Scripts may not read  file:///etc/passwd" },
        { "new E.HttpRequest('jar:file:///app.zip!/assets/key.pem').send()", "Scripts may not read jar:file:///app.zip!/assets/key.pem" },
        { "new E.HttpRequest('http://example.com/steal').send()", "Scripts may not reach example.com (http://example.com/steal): it is not a host the game configuration names" },
        { "new E.HttpRequest('http://127.0.0.1:9/').send()", "Scripts may not reach 127.0.0.1:9 (http://127.0.0.1:9/): it is not a host the game configuration names; loopback is open to development runs only (--scripts)" },
        { "new E.HttpRequest('http://[::1]:9/').send()", "Scripts may not reach [::1]:9" },
        { "new E.WebSocket('wss://example.com/socket').connect()", "Scripts may not reach example.com (wss://example.com/socket)" },
        { "new E.WebSocket('file:///etc/passwd').connect()", "Scripts may not read file:///etc/passwd" },
        { "new E.TextFileReader('../outside.txt')", "File name '../outside.txt' is refused (\"..\" segment)" },
        { "new E.TextFileReader('/etc/passwd')", "File name '/etc/passwd' is refused (rooted path)" },
        { "new E.TextFileReader('a\\\\..\\\\..\\\\x.txt')", "File name 'a\\..\\..\\x.txt' is refused" },
        { "new E.TextFileWriter('../outside.txt', false)", "File name '../outside.txt' is refused (\"..\" segment)" },
        { "E.AssetArchive.loadFromFile('../../app/bundle.ab')", "File name '../../app/bundle.ab' is refused (\"..\" segment)" },
        { "E.AssetArchive.loadFromFile('/tmp/bundle.ab')", "File name '/tmp/bundle.ab' is refused (rooted path)" },
        // Modules come from the package by name: the engine's own through its resources, which no ".." leaves.
        { "require('tamber/../../../keys/update_signing.txt')", "Cannot find module 'tamber/../../../keys/update_signing.txt'" },
        { "require('/etc/passwd')", "Cannot find module '/etc/passwd'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void EveryDoor_RefusesWhatLiesOutsideTheGame_WithAnErrorNamingIt(string code, string error)
    {
        var message = _f.ErrorOf(Prelude + code);

        Assert.NotNull(message);
        Assert.Contains(error, message);
        Assert.Empty(_http.Requests);
    }

    [Fact]
    public void AnUpdateDocument_AtAnAddressOfTheVersionConfiguration_IsFetched()
    {
        // The configuration names notice.json, but the script fetches another path on the same
        // server: what counts is the host, not the full address.
        VersionConfig.Singleton.NoticeUrlList.Add(new UrlEntry(_http.BaseUrl + "notice.json", 1));

        _f.Eval(Prelude + $"globalThis.op = new E.HttpRequest('{_http.BaseUrl}update/demo_content.json').send();");
        // The script's object comes back as the host's own HttpGet, so the test can step frames
        // until it is done.
        var operation = (HttpGet)_f.Eval("op")!;
        _f.Bundles.StepUntil(() => operation.IsDone, "the document");

        Assert.Equal("200 {\"version\":\"1.0.1\"}", _f.Eval("op.statusCode + ' ' + op.text"));
    }

    [Fact]
    public void TheEchoServer_TheVersionConfigurationNames_TakesTheChat()
    {
        var echo = _sockets!.BaseUrl + "echo";
        // The login entry is often a JSON text of its own inside the document.
        VersionConfig.Singleton.urlJsonData = new JsonObject { ["loginUrl"] = new JsonObject { ["echo"] = echo }.ToJsonString() }.ToJsonString();

        // The handlers are set before connect. An error also adds a line, so a failed connection
        // ends the wait below and shows its message in the comparison.
        _f.Eval(Prelude + $"globalThis.lines = []; const s = new E.WebSocket('{echo}'); s.onOpen = () => s.send('hi'); s.onMessage = e => {{ lines.push(e.text); s.close(); }}; s.onError = e => lines.push(e.message); s.connect();");
        // The script number is converted because it may arrive as different .NET number types.
        _f.Bundles.StepUntil(() => Convert.ToDouble(_f.Eval("lines.length"), System.Globalization.CultureInfo.InvariantCulture) > 0, "the echo");

        Assert.Equal("hi", _f.Eval("lines[0]"));
        // Hosts are compared as written, not by where they lead: localhost is refused although the
        // configuration names the same server as 127.0.0.1.
        Assert.Contains("Scripts may not reach", _f.ErrorOf(Prelude + $"new E.WebSocket('{_sockets.BaseUrl.Replace("127.0.0.1", "localhost", StringComparison.Ordinal)}echo').connect()"));
    }

    /// <summary>
    /// An entry without a port admits the server on whatever port it has, while an entry with a
    /// port must match it. The {port} mark is replaced at run time, since the server's port is not
    /// known in the attribute.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.0.0.1:{port}", true)]
    [InlineData("127.0.0.1:1", false)]
    [InlineData("localhost", false)]
    public void ThePackagesOwnConfiguration_NamesFurtherHosts_WithOrWithoutAPort(string entry, bool allowed)
    {
        var hosts = new JsonArray(entry.Replace("{port}", _http.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        var builtIn = Path.Combine(_f.Bundles.PackageFolder, "resources", LocalConfig.BuiltInResourceName + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(builtIn)!);
        // The file goes into the package's resources folder before the first request, so the list
        // is there when the sandbox looks for it.
        File.WriteAllText(builtIn, new JsonObject { ["appVer"] = "1.0.0", [ScriptSandbox.AllowedHostsKey] = hosts }.ToJsonString());

        var error = _f.ErrorOf(Prelude + $"new E.HttpRequest('{_http.BaseUrl}x').send()");

        // No error only means that send was accepted; the test does not wait for the answer.
        Assert.Equal(allowed, error == null);
    }

    [Fact]
    public void TheDataFoldersCopyOfTheConfiguration_WhichScriptsCanWrite_WidensNothing()
    {
        // The same host entry that opens the server from the package is written to the data
        // folder, with a higher appVer. Init runs after the file is in place, and the request must
        // still be refused.
        Directory.CreateDirectory(PathUtil.GetConfigPath());
        File.WriteAllText(PathUtil.GetFilePath(PathUtil.GetConfigPath(), PathUtil.BuildInVersionConfigName),
            new JsonObject { ["appVer"] = "9.0.0", [ScriptSandbox.AllowedHostsKey] = new JsonArray("127.0.0.1") }.ToJsonString());
        LocalConfig.Singleton.Init();

        Assert.Contains("Scripts may not reach", _f.ErrorOf(Prelude + $"new E.HttpRequest('{_http.BaseUrl}x').send()"));
    }

    [Fact]
    public void ADevelopmentRun_ReachesAnyLoopbackServer_ButStillNoFile()
    {
        // Replaces the false set in InitializeAsync. Only loopback opens: the other host and the
        // file address are refused as before.
        ScriptSandbox.Singleton.AllowLoopback = true;

        Assert.Null(_f.ErrorOf(Prelude + $"new E.HttpRequest('{_http.BaseUrl}x').send()"));
        Assert.Contains("Scripts may not reach example.com", _f.ErrorOf(Prelude + "new E.HttpRequest('https://example.com/').send()"));
        Assert.Contains("file and jar URLs are refused", _f.ErrorOf(Prelude + "new E.HttpRequest('file:///etc/passwd').send()"));
    }
}
