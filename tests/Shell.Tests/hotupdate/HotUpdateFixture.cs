using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;
using Tamber.Shell.Boot;
using Tamber.Shell.Tests.Boot;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

/// <summary>
/// The start-up sequence against one loopback server that answers the version configuration, the forced list
/// and files under "force/999/&lt;version&gt;/android/", and the background list and files under "back/…"; each
/// path answers what a test routes to it (404 otherwise), and every request is recorded.
/// </summary>
internal sealed class HotUpdateFixture : IDisposable
{
    public const string ForcedVersion = "1.0.1";
    public const string BackVersion = "1.0.1";
    public const string ForcedFolder = "/force/999/" + ForcedVersion + "/android/";
    public const string BackFolder = "/back/999/" + BackVersion + "/android/";

    /// <summary>Answers by path (without the query): the request's head in, the response out.</summary>
    public readonly ConcurrentDictionary<string, Func<string, LoopbackResponse>> Routes = new(StringComparer.Ordinal);

    public HotUpdateFixture(WorldOptions? options = null, string backVersion = BackVersion)
    {
        F = new LoadingWindowFixture(options, serverWithHead: Answer);
        Log = new LogRecorder(F.World);
        var b = F.Server.BaseUrl;
        Routes[LoadingWindowFixture.ConfigPath] = _ => LoopbackResponse.Ok($$"""
            {"appVer":"1.0.0","forceResVer":"{{ForcedVersion}}","backResVer":"{{backVersion}}",
             "forceResUrl":[{"url":"{{b}}force/{0}/{1}/{2}/files.json","random":"1"}],"forceDownloadUrl":[{"url":"{{b}}force/{0}/{1}/{2}/","random":"1"}],
             "backResUrl":[{"url":"{{b}}back/{0}/{1}/{2}/files.json","random":"1"}],"backDownloadUrl":[{"url":"{{b}}back/{0}/{1}/{2}/","random":"1"}]}
            """);
    }

    public LoadingWindowFixture F { get; }

    public LogRecorder Log { get; }

    public World World => F.World;

    public initWnd Wnd => initWnd.Instance;

    public string DataFolder => World.Folders.DataFolder;

    public string ForcedPath(string name) => DataFolder + "/abForce/" + name;

    public string ForceConf => DataFolder + "/config/force.conf";

    public string TmpLoaded => DataFolder + "/config/tmpLoaded.conf";

    /// <summary>Forced files an earlier update left, with their record in force.conf unless <paramref name="recorded"/> is false.</summary>
    public void Install(IEnumerable<(string Name, byte[] Data)> files, bool recorded = true)
    {
        Directory.CreateDirectory(DataFolder + "/abForce");
        Directory.CreateDirectory(DataFolder + "/config");
        var record = new JsonObject();
        foreach (var (name, data) in files)
        {
            File.WriteAllBytes(ForcedPath(name), data);
            record[name] = new JsonObject { ["md5"] = Md5(data) };
        }
        if (recorded) File.WriteAllText(ForceConf, record.ToJsonString());
    }

    /// <summary>Request paths (no query) in arrival order.</summary>
    public List<string> Paths => [.. F.Server.Requests.Select(r => r.Split('?')[0])];

    public List<string> Requests => [.. F.Server.Requests];

    public bool ScriptsStarted => Log.Has(LogKind.Log, "[launcher]:启动JS引擎");

    private LoopbackResponse Answer(string target, string head) =>
        Routes.TryGetValue(Uri.UnescapeDataString(target.Split('?')[0]), out var answer) ? answer(head) : new LoopbackResponse(404, []);

    public static string Md5(byte[] data) => Convert.ToHexString(MD5.HashData(data));

    public static string Sha256(byte[] data) => Convert.ToHexString(SHA256.HashData(data));

    /// <summary>Serves the files as forced files and lists them (with their true digests unless a test changes the list).</summary>
    public JsonObject ForcedList(params (string Name, byte[] Data)[] files)
    {
        var list = new JsonArray();
        foreach (var (name, data) in files)
        {
            Routes[ForcedFolder + name] = _ => new LoopbackResponse(200, data);
            list.Add(new JsonObject { ["res"] = name, ["md5"] = Md5(data), ["size"] = data.Length });
        }
        return new JsonObject { ["files"] = list, ["showPopSize"] = 1048576, ["tip2"] = "net or disk trouble", ["confirm"] = "OK", ["cancel"] = "Quit" };
    }

    /// <summary>
    /// Makes the version configuration carry <paramref name="sequence"/>, <paramref name="expires"/> and the SHA-256
    /// and size of both lists as served when it is asked for (of an empty body where a list has no route;
    /// of <paramref name="pinnedForcedList"/> for the forced list when given).
    /// </summary>
    public void BindDocuments(long sequence = 1, string expires = "2999-01-01T00:00:00Z", byte[]? pinnedForcedList = null)
    {
        var plain = Routes[LoadingWindowFixture.ConfigPath];
        Routes[LoadingWindowFixture.ConfigPath] = head =>
        {
            var doc = JsonNode.Parse(plain(head).Body)!.AsObject();
            doc["sequence"] = sequence;
            doc["expires"] = expires;
            foreach (var (key, path) in new[] { ("forceResList", ForcedFolder + "files.json"), ("backResList", BackFolder + "files.json") })
            {
                var body = key == "forceResList" && pinnedForcedList != null ? pinnedForcedList : Routes.TryGetValue(path, out var list) ? list(head).Body : [];
                doc[key] = new JsonObject { ["sha256"] = Sha256(body), ["size"] = body.Length };
            }
            return LoopbackResponse.Ok(doc.ToJsonString());
        };
    }

    public void ServeForcedList(JsonObject list) => Routes[ForcedFolder + "files.json"] = _ => LoopbackResponse.Ok(list.ToJsonString());

    public void ServeBackList(string json) => Routes[BackFolder + "files.json"] = _ => LoopbackResponse.Ok(json);

    public void Launch() => F.Launch();

    /// <summary>Steps frames until <paramref name="done"/>; a time-out tells what the log and the server saw.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        try
        {
            Wait.Frames(World, done, what);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"{e.Message}\nLog:\n{Log.All}\nRequests: {string.Join(", ", Requests)}", e);
        }
    }

    public void Confirm()
    {
        Assert.True(Wnd.BoxShown, "a box is shown");
        Wnd.ConfirmButton!.PerformClick();
    }

    public void Dispose() => F.Dispose();
}
