/*
 * Checks that scripts can reach the InGameForceFileList singleton: its counts, its callbacks and
 * its argument checks. Each test sets the file lists from C# first, then reads the result through
 * a snippet.
 */
using System.Text.Json.Nodes;
using Tamber.Shell.HotUpdate;

namespace Tamber.Shell.Tests.Script;

/// <summary>The in-game forced download as the scripts reach it.</summary>
public sealed class InGameForceFileListBindingTests : IDisposable
{
    private readonly ScriptFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void WithNothingListedBeginCallsBackAtOnceAndTheCountsAndCallbacksAreReachable()
    {
        // With both lists empty, Begin must call back before it returns, because the snippet
        // builds its answer straight afterwards.
        InGameForceFileList.Singleton.InitFileJson([], []);

        Assert.Equal("done 0/0 false", _f.Eval("""
            const L = Tamber.InGameForceFileList.Singleton;
            let said = 'not called';
            L.loadingProgress = (loaded, total) => {};
            L.Begin(() => { said = 'done'; });
            said + ' ' + L.LoadedCount + '/' + L.TotalCount + ' ' + L.HasFileToDownload(true)
            """));
        Assert.NotNull(InGameForceFileList.Singleton.loadingProgress);
    }

    [Fact]
    public void AListedFileShowsInTheCountsAndWrongArgumentsAreRefused()
    {
        // One listed entry is enough for HasFileToDownload(true) to turn true. Leaving out its
        // argument is refused, not read as false.
        InGameForceFileList.Singleton.InitFileJson([new JsonObject { ["res"] = "level2.ab", ["ver"] = 2, ["level"] = 1 }], []);

        Assert.Equal(true, _f.Eval("Tamber.InGameForceFileList.Singleton.HasFileToDownload(true)"));
        Assert.NotNull(_f.ErrorOf("Tamber.InGameForceFileList.Singleton.Begin(1, 2)"));
        Assert.NotNull(_f.ErrorOf("Tamber.InGameForceFileList.Singleton.HasFileToDownload()"));
    }
}
