using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;
using Tamber.Shell.Runtime;
using Tamber.Shell.Script;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Diagnostics;

public sealed class DebuggerTests
{
    private sealed class RecordingLogger : ILogger
    {
        public readonly List<(string Msg, string Stack, LogKind Type)> Lines = [];
        public void Log(string msg, string stack, LogKind type) => Lines.Add((msg, stack, type));
    }

    private static World At(int hour, int minute, int second, int millisecond) =>
        new(new WorldOptions { TimeProvider = new FixedTimeProvider(new DateTimeOffset(2026, 12, 22, hour, minute, second, millisecond, TimeSpan.Zero)) });

    /// <summary>
    /// The parts of the stamp are not padded with zeros, so 9:05:03.042 reads 9:5:3.42. The frame
    /// count wraps at 999: 2017 - 2 * 999 = 19, 999 gives 0 and 1000 gives 1.
    /// </summary>
    [Theory]
    [InlineData(9, 5, 3, 42, 2017, "9:5:3.42-19: start")]
    [InlineData(0, 0, 0, 5, 0, "0:0:0.5-0: start")]
    [InlineData(23, 59, 59, 999, 999, "23:59:59.999-0: start")]
    [InlineData(12, 0, 0, 0, 1000, "12:0:0.0-1: start")]
    public void LinesAreStampedWithTimeOfDayAndFrameModulo999(int h, int m, int s, int ms, int frames, string expected)
    {
        using var world = At(h, m, s, ms);
        for (var i = 0; i < frames; i++) world.RunFrame();

        Assert.Equal(expected, Debugger.GetLogFormat("start"));
    }

    [Fact]
    public void WithLoggingOnLinesReachTheEngineLogAtTheirLevel()
    {
        using var world = At(10, 0, 0, 0);
        var got = new List<(string, LogKind)>();
        world.Log.Receiver = (text, _, kind) => got.Add((text, kind));

        Debugger.Log("a {0}", 5);
        Debugger.LogWarning("w");
        Debugger.LogError("e {0}{1}", 1, 2);
        // With logging on, an exception arrives as an Error, its text being the given context
        // followed by the exception's message.
        Debugger.LogException("ctx ", new InvalidOperationException("boom"));

        Assert.Equal([("10:0:0.0-0: a 5", LogKind.Log), ("10:0:0.0-0: w", LogKind.Warning),
            ("10:0:0.0-0: e 12", LogKind.Error), ("10:0:0.0-0: ctx boom", LogKind.Error)], got);
    }

    [Fact]
    public void WithLoggingOffInfoAndWarningsGoOnlyToTheLogger()
    {
        using var world = At(10, 0, 0, 0);
        var engine = 0;
        world.Log.Receiver = (_, _, _) => engine++;
        Debugger.useLog = false;

        Debugger.Log("quiet");
        Debugger.LogWarning("quiet");
        Assert.Equal(0, engine);

        var logger = new RecordingLogger();
        Debugger.logger = logger;
        Debugger.Log("info");
        Debugger.LogWarning("careful");
        Debugger.LogException(new InvalidOperationException("bad"));

        Assert.Equal(0, engine);
        // Information comes with an empty stack, while a warning carries a call stack that names
        // the calling method.
        Assert.Equal(("10:0:0.0-0: info", "", LogKind.Log), logger.Lines[0]);
        Assert.Equal(LogKind.Warning, logger.Lines[1].Type);
        Assert.Contains(nameof(WithLoggingOffInfoAndWarningsGoOnlyToTheLogger), logger.Lines[1].Stack);
        // The exception keeps its own kind here, unlike the Error it becomes in the engine log.
        // The blank is put before both sides, so it does not affect the comparison.
        Assert.Equal((" 10:0:0.0-0: bad", LogKind.Exception), (" " + logger.Lines[2].Msg, logger.Lines[2].Type));
    }

    [Fact]
    public void WithLoggingOffAnErrorIsReportedOnceToTheLoginServerWithEncodedValues()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackResponse.Ok(""));
        using var world = At(10, 0, 0, 0);
        var engine = 0;
        world.Log.Receiver = (_, _, _) => engine++;
        var logger = new RecordingLogger();
        Debugger.useLog = false;
        Debugger.logger = logger;
        var host = TsReflectDefine.Instance;
        // The three slots supply the start of the report address, the user id and the role id, as
        // the request below shows.
        host.setDebuggerCallBack("1", server.BaseUrl + "report?");
        host.setDebuggerCallBack("2", "7");
        host.setDebuggerCallBack("3", "9");

        Debugger.LogError("x #1 & y?");

        Assert.True(server.Requests.TryTake(out var target, Wait.Limit));
        // The ids and the "+" between them go out as they are, but the message is percent-encoded.
        // A raw "#" or "&" in it would otherwise cut the query short or split it.
        Assert.Equal("/report?loginUserId=7+roleId=9%0A%0A10%3A0%3A0.0-0%3A%20x%20%231%20%26%20y%3F", target);
        Assert.Equal("\n\n10:0:0.0-0: x #1 & y?", Uri.UnescapeDataString(target!["/report?loginUserId=7+roleId=9".Length..]));
        // Waits a little for a second request, since one sent late would be missed by an immediate
        // look.
        Assert.False(server.Requests.TryTake(out _, TimeSpan.FromMilliseconds(200)));
        Assert.Empty(logger.Lines);
        Assert.Equal(0, engine);
    }

    /// <summary>
    /// The stored text must be exactly "true"; "True" and an empty text count as off. getuseLog
    /// also leaves what it read in useLog.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("", false)]
    public void TheSwitchIsReadExactlyFromTheSettingsStore(string stored, bool expected)
    {
        using var world = new World();
        world.Settings.SetString(Debugger.UseLogKey, stored);
        Assert.Equal(expected, Debugger.getuseLog());
        Assert.Equal(expected, Debugger.useLog);
    }

    [Fact]
    public void SetUseLogPersistsAtOnce()
    {
        using var world = new World();
        Debugger.useLog = false;
        Debugger.setuseLog();
        Assert.True(Debugger.useLog);
        // Reads the file while the World is still alive, so the value cannot have been saved by
        // its disposal.
        Assert.Contains("\"useLog\":\"true\"", File.ReadAllText(world.Settings.FilePath));
    }

    [Fact]
    public void AnAbsentMessageIsAnInvalidArgumentAndAMissingPlaceholderAFormatError()
    {
        using var world = new World();
        // The cast makes null the message itself and not a null argument array.
        Assert.Throws<ArgumentNullException>(() => Debugger.Log((object)null!));
        // A single argument has index 0, so "{1}" points past the end.
        Assert.Throws<FormatException>(() => Debugger.Log("{1}", 1));
    }

    [Fact]
    public void ABuilderThatGrewPast512CharactersIsNotKept()
    {
        var small = StringBuilderCache.Acquire(256);
        StringBuilderCache.Release(small);
        // This Acquire takes the builder out of the cache again, so the next one starts with the
        // cache empty.
        Assert.Same(small, StringBuilderCache.Acquire(256));

        var big = StringBuilderCache.Acquire(256);
        // 600 characters push the builder past the 512 limit, so it is not put back on release.
        big.Append('x', 600);
        StringBuilderCache.GetStringAndRelease(big);
        Assert.NotSame(big, StringBuilderCache.Acquire(256));
    }
}
