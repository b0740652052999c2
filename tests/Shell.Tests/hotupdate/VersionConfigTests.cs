/*
 * Checks how VersionConfig fetches its document, falls back between addresses and turns the JSON
 * into lists, versions and flags. Answer or the _answers table sets what the loopback server
 * returns, Check runs one update to its end, and the test reads VersionConfig.Singleton and the
 * log. Two kinds of trouble are kept apart: an address that fails hands over to the next one, and
 * the callback stays away if none is left, while a document that arrives but is invalid still
 * calls back with Success false.
 */
using System.Text;
using Tamber.Platform.Core;
using Tamber.Platform.Net;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Runtime;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.HotUpdate;

public sealed class VersionConfigTests : IDisposable
{
    /// <summary>
    /// The fixed clock is the reason the request suffixes need a check of their own: they have to
    /// differ although the time provider stands still.
    /// </summary>
    private readonly World _world = new(new WorldOptions
    {
        TimeProvider = new FixedTimeProvider(new DateTimeOffset(2026, 12, 24, 9, 0, 0, TimeSpan.Zero)),
        // Long enough for a loaded machine to answer, short enough for the stalled-server case.
        Http = new HttpOptions { ReadTimeout = TimeSpan.FromSeconds(2) },
    });

    private readonly LogRecorder _log;
    private readonly Dictionary<string, LoopbackResponse> _answers = [];
    private readonly LoopbackHttpServer _server;

    public VersionConfigTests()
    {
        _log = new LogRecorder(_world);
        // Lookup ignores the query, since the loader adds a changing number there that a test
        // cannot know in advance. Unlisted paths answer 404.
        _server = new LoopbackHttpServer(target => _answers.GetValueOrDefault(target.Split('?')[0]) ?? new LoopbackResponse(404, []));
    }

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }

    /// <summary>Runs one check over the addresses (taken in list order) and answers whether the callback ran.</summary>
    private bool Check(params string[] paths)
    {
        var config = VersionConfig.Singleton;
        config.drawWeight = _ => 0;
        config.SetUrlList(paths.Select(p => new UrlEntry(_server.BaseUrl + p, 1)).ToList());
        var called = false;
        config.CheckUpdate(() => called = true, useCache: false);
        // Waits for either outcome, because a run in which no address answers never sets the flag.
        Wait.Frames(_world, () => called || _log.HasError("every version configuration address failed"), "the check");
        return called;
    }

    private void Answer(string path, string body) => _answers["/" + path] = LoopbackResponse.Ok(body);

    /// <summary>
    /// "a" and "b/{0}" get a 404, so the third address is reached. Placeholders are filled per
    /// address: "c/{0}/{1}/{2}" is requested as /c/999/1/android, and "b/{0}" uses just the first
    /// value.
    /// </summary>
    [Fact]
    public void FailedAddressesAreFollowedByTheNextEachWithItsOwnSuffix()
    {
        Answer("c/999/1/android", """{"appVer":"1.2.0"}""");

        Assert.True(Check("a", "b/{0}", "c/{0}/{1}/{2}"));

        var requests = _server.Requests.ToArray();
        Assert.Equal(["/a", "/b/999", "/c/999/1/android"], requests.Select(r => r.Split('?')[0]));
        // Three requests must carry three different numbers.
        Assert.Equal(3, requests.Select(r => r.Split('?')[1]).Distinct().Count());
        Assert.All(requests, r => Assert.True(long.TryParse(r.Split('?')[1], out _)));
        Assert.Equal("1.2.0", VersionConfig.Singleton.AppVersion);
        Assert.True(VersionConfig.Singleton.Success);
    }

    /// <summary>
    /// Auditing is on unless isPass reads as true. The strings "1" and "0" and the JSON value true
    /// all count as passed, while a missing value, an empty string and "FALSE" in capitals do not.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("\"1\"", false)]
    [InlineData("\"0\"", false)]
    [InlineData("\"FALSE\"", true)]
    [InlineData("\"\"", true)]
    [InlineData("true", false)]
    public void ReviewStateIsTheLenientOppositeOfIsPass(string? isPass, bool auditing)
    {
        // A null case leaves the property out altogether instead of writing a JSON null. The
        // capital "TRUE" in forceApp checks that flags are read without regard to case.
        Answer("v", "{\"appVer\":\"1\",\"forceApp\":\"TRUE\"" + (isPass == null ? "" : ",\"isPass\":" + isPass) + "}");

        Assert.True(Check("v"));

        Assert.Equal(auditing, VersionConfig.isInAuditing);
        Assert.True(VersionConfig.Singleton.IsForceUpdateAppVersion);
    }

    [Fact]
    public void DownloadTemplatesAreFilledAndTheDocumentIsKeptForTheScripts()
    {
        // The weight "random" appears both as a string and as a number, and both forms must be
        // read. The template with {3} has no value to fill it, so it has to be dropped without
        // taking its neighbour along.
        Answer("v", """
            {"appVer":"1","forceResVer":"1.0.20","backResVer":"1.0.30","countryChannel":"cn","loginUrl":{"url":"http://login/","n":5},
             "forceDownloadUrl":[{"url":"http://f/{0}/{1}/{2}","random":"3"},{"url":"http://bad/{3}","random":"1"}],
             "backDownloadUrl":[{"url":"http://b/{0}/{1}/{2}","random":2}],
             "configUrl":[{"url":"http://c/{0}/{1}/{2}/v.json","random":"1"}],"extra":"text 中文"}
            """);

        Assert.True(Check("v"));

        var config = VersionConfig.Singleton;
        // {1} takes the version that belongs to the list: 1.0.20 from forceResVer here, and 1.0.30
        // from backResVer for the background list. The configuration addresses below keep their
        // placeholders unfilled.
        Assert.Equal([new UrlEntry("http://f/999/1.0.20/android", 3)], config.ForceDownloadUrlList);
        Assert.Equal([new UrlEntry("http://b/999/1.0.30/android", 2)], config.BackDownloadUrlList);
        Assert.Equal([new UrlEntry("http://c/{0}/{1}/{2}/v.json", 1)], config.ConfigUrlList);
        Assert.Equal("""{"url":"http://login/","n":5}""", config.LoginMsgJsonValue);
        // Values come back as raw JSON, so a string keeps its quotes; a missing name gives an
        // empty string, not null.
        Assert.Equal("\"text 中文\"", config.getUrlJsonString("extra"));
        Assert.Equal("\"cn\"", config.getUrlJsonString("countryChannel"));
        Assert.Equal("", config.getUrlJsonString("missing"));
        Assert.True(_log.HasError("地址模板无效 http://bad/{3}"));
    }

    [Fact]
    public void BeforeAnyDocumentThereIsNothingToRead() => Assert.Equal("", VersionConfig.Singleton.getUrlJsonString("appVer"));

    /// <summary>
    /// Some of these are broken JSON, such as the unclosed object and the one with a brace too
    /// many. Others parse but are no object with an appVer: an array, a bare string, and an object
    /// holding only forceResVer.
    /// </summary>
    public static TheoryData<string> InvalidBodies => new()
    {
        "not json at all",
        "{\"appVer\": \"1\"",
        "[{\"appVer\":\"1\"}]",
        "{\"forceResVer\":\"2\"}",
        "\"appVer\"",
        "{\"appVer\":\"1\"}}",
        // As long as a document may be.
        new string('x', (int)FetchLimits.DocumentBytes),
    };

    [Theory]
    [MemberData(nameof(InvalidBodies))]
    public void AnInvalidDocumentEmptiesTheListsLogsTheAddressAndStillCallsBack(string body)
    {
        // A leftover entry from before the check, so that an empty list afterwards proves it was
        // cleared and not merely left unfilled.
        VersionConfig.Singleton.ForceResUrlList.Add(new UrlEntry("old", 1));
        Answer("v", body);

        Assert.True(Check("v"));

        Assert.False(VersionConfig.Singleton.Success);
        Assert.Empty(VersionConfig.Singleton.ForceResUrlList);
        Assert.Null(VersionConfig.Singleton.ForceResVersion);
        Assert.True(_log.HasError("版本配置无效 (invalid version configuration) " + _server.BaseUrl + "v"), _log.All);
    }

    [Fact]
    public void WrongTypesReadAsAbsent()
    {
        // A wrong type spoils only its own value. The object as version gives null, the string as
        // list gives no entries, the number 1 in the list is skipped, and
        // {"url":5,"random":"many"} becomes address "5" with weight 0.
        Answer("v", """{"appVer":"1","forceResVer":{"x":1},"configUrl":"no list","forceResUrl":[1,{"url":5,"random":"many"}],"isPass":[]}""");

        Assert.True(Check("v"));

        var config = VersionConfig.Singleton;
        Assert.Null(config.ForceResVersion);
        Assert.Empty(config.ConfigUrlList);
        Assert.Equal([new UrlEntry("5", 0)], config.ForceResUrlList);
        Assert.True(VersionConfig.isInAuditing);
    }

    [Fact]
    public void StalledAndCutAnswersAreFailuresAndWhenAllFailTheCallbackDoesNotRun()
    {
        // The stall of 30 seconds lies far beyond the 2-second read timeout, so this address fails
        // by time although its body would be valid.
        _answers["/stall"] = new LoopbackResponse(200, Encoding.UTF8.GetBytes("{\"appVer\":\"1\"}")) { StallBeforeHeaders = TimeSpan.FromSeconds(30) };
        // Declares 5000 bytes but sends 10, so the connection ends early. This must count as a
        // failed address, not as an invalid document, which would call back.
        _answers["/cut"] = new LoopbackResponse(200, Encoding.UTF8.GetBytes("{\"appVer\":")) { DeclaredLength = 5000 };

        Assert.False(Check("stall", "cut"));

        Assert.True(_log.HasError(_server.BaseUrl + "stall"), _log.All);
        Assert.True(_log.HasError(_server.BaseUrl + "cut"), _log.All);
        Assert.True(_log.HasError("every version configuration address failed"));
        Assert.False(VersionConfig.Singleton.Success);
    }
}
