using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Gui;
using Tamber.Platform.Input;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;
using Tamber.Shell.Diagnostics;
using Tamber.Shell.Runtime;
using Tamber.Shell.Script;

namespace Tamber.Shell.Tests.Diagnostics;

public sealed class DebugerTests
{
    [Fact]
    public void TheConsolesOwnEchoIsNotAddedTwiceButEngineMessagesAreKept()
    {
        using var t = new ConsoleWorld(unlockedBefore: true);
        var echo = new StringWriter();
        t.World.Log.Echo = echo;

        Debuger.Log("from the facade");
        t.World.Log.Warning("from the engine");

        Assert.Equal(["from the facade", "from the engine"], t.Entries);
        Assert.Equal([Color.White, Color.Yellow], Debuger.logList.Select(e => e._color));
        Assert.Equal($"from the facade{Environment.NewLine}[Warning] from the engine{Environment.NewLine}", echo.ToString());
        Assert.False(Debuger.logLock);
    }

    /// <summary>
    /// The Error kind alone is not enough for a trace: "plain failure" gives one entry, while "an
    /// Exception was thrown" gives the text and then the trace. The lower-case row, sent as an
    /// Assert, also stays at one entry.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Exception, "InvalidOperationException: broke", 2)]
    [InlineData(LogKind.Error, "an Exception was thrown", 2)]
    [InlineData(LogKind.Assert, "exception in lower case", 1)]
    [InlineData(LogKind.Error, "plain failure", 1)]
    public void EngineErrorsMentioningExceptionAddTheirStackTraceAsASecondRedEntry(LogKind kind, string text, int entries)
    {
        using var t = new ConsoleWorld(unlockedBefore: true);

        t.World.Log.Write(text, "at Somewhere()", kind);

        Assert.Equal(entries == 2 ? [text, "at Somewhere()"] : [text], t.Entries);
        Assert.All(Debuger.logList, e => Assert.Equal(Color.Red, e._color));
    }

    [Fact]
    public void TheListKeeps908EntriesDroppingTheOldest()
    {
        using var t = new ConsoleWorld(unlockedBefore: true);

        for (var i = 1; i <= 909; i++) Debuger.Log("line " + i);

        Assert.Equal(908, Debuger.logList.Count);
        Assert.Equal("line 2", Debuger.logList[0].msg);
        Assert.Equal("line 909", Debuger.logList[^1].msg);
    }

    [Fact]
    public void OnANeverUnlockedDeviceLinesAreEchoedAndKeptForTheFirstOpening()
    {
        using var t = new ConsoleWorld();
        var engine = new List<string>();
        t.World.Log.Receiver = (text, _, _) => engine.Add(text);

        Debuger.Log("a", null, 3);

        Assert.Equal(["a,Null,3"], engine);
        Assert.Equal(["a,Null,3"], t.Entries);
        Assert.False(Debuger.isDebug);
        Assert.Equal(0, t.World.Gui.ControlsDrawn);
        Assert.Equal("Vex_Debuger", Debuger.instance?.Owner.Name);
        Assert.True(Debuger.instance!.Owner.KeepAcrossScenes);
    }

    /// <summary>
    /// With 3 samples each quadrant is seen in several frames running, so repeats must collapse
    /// into one. The extra quadrant makes the stroke one longer than the sequence, so a matching
    /// beginning does not unlock.
    /// </summary>
    [Theory]
    [InlineData(1, "", true)]
    [InlineData(3, "", true)]
    [InlineData(2, "3", false)]
    public void TheUnlockStrokeMatchesWithRepeatedSamplesButNotWithAnExtraQuadrant(int samples, string extra, bool unlocks)
    {
        using var t = new ConsoleWorld();

        t.MouseStroke(Debuger.UnlockSequence + extra, samples);

        Assert.Equal(unlocks, Debuger.logToGUI);
        // Unlocking stores both switches as "true"; without it neither key has been written and
        // both read as empty.
        Assert.Equal(unlocks ? "true" : "", t.World.Settings.GetString(Debuger.IsDebugKey));
        Assert.Equal(unlocks ? "true" : "", t.World.Settings.GetString(Debugger.UseLogKey));
        // The recorded quadrants are cleared at the end of a stroke whether it matched or not, so
        // the next stroke starts from nothing.
        Assert.Empty(Debuger.instance!.triggerNow);
        Assert.Equal(unlocks ? "Open" : null, t.Renderer.Texts.FirstOrDefault());
    }

    [Fact]
    public void SetTriggerReplacesTheUnlockGestureUnlessItIsEmpty()
    {
        using var t = new ConsoleWorld();
        // An empty or null sequence is ignored, and the default gesture stays in force.
        Debuger.SetTrigger([]);
        Debuger.SetTrigger(null);
        Assert.Equal(Debuger.UnlockSequence, string.Join(",", Debuger.instance!.triggerArr));

        Debuger.SetTrigger(["3", "4"]);
        // The old gesture must stop working once replaced. Its quadrants are cleared on release,
        // so they do not run into the stroke that follows.
        t.MouseStroke(Debuger.UnlockSequence);
        Assert.False(Debuger.logToGUI);
        t.MouseStroke("3,4", samples: 4);
        Assert.True(Debuger.logToGUI);
    }

    [Fact]
    public void AStrokeDrawnWithTwoFingersRecordsNothingAndOneFingerUnlocks()
    {
        using var t = new ConsoleWorld();
        // Draws the unlock stroke with finger 0 from Began through Moved to Ended. The optional
        // second finger rests in quadrant 3 for the whole stroke, and a last frame without touches
        // leaves the input empty for the next call.
        void Finger(bool second)
        {
            var input = t.World.Input;
            var quadrants = Debuger.UnlockSequence.Replace(",", "", StringComparison.Ordinal);
            input.SetTouches([Touch(0, quadrants[0], TouchStage.Began), .. second ? [Touch(1, '3', TouchStage.Began)] : Array.Empty<TouchPoint>()]);
            t.World.Step();
            foreach (var q in quadrants)
            {
                input.SetTouches([Touch(0, q, TouchStage.Moved), .. second ? [Touch(1, '3', TouchStage.Stationary)] : Array.Empty<TouchPoint>()]);
                t.World.Step();
                // Checked in each frame of the stroke, because a look after the end could not tell
                // "never recorded" from "recorded and then cleared".
                if (second) Assert.Empty(Debuger.instance!.triggerNow);
            }
            input.SetTouches([Touch(0, quadrants[^1], TouchStage.Ended), .. second ? [Touch(1, '3', TouchStage.Ended)] : Array.Empty<TouchPoint>()]);
            t.World.Step();
            input.SetTouches([]);
            t.World.Step();
        }
        TouchPoint Touch(int finger, char quadrant, TouchStage stage) => new(finger, t.Middle(quadrant), stage);

        Finger(second: true);
        Assert.False(Debuger.logToGUI);

        Finger(second: false);
        Assert.True(Debuger.logToGUI);
    }

    [Fact]
    public void AGestureActionDoesNothingWhileHiddenAndFiresOnceShown()
    {
        using var t = new ConsoleWorld();
        var fired = new List<string>();
        // Two actions share one gesture: the second does not replace the first, and they run in
        // the order they were added.
        Debuger.AddTrigger(ConsoleWorld.TestModeGesture, () => fired.Add("first"));
        Debuger.AddTrigger(ConsoleWorld.TestModeGesture, () => fired.Add("second"));

        // A gesture drawn while the console is hidden is lost, not saved up: after unlocking, one
        // more stroke gives one call of each action, not two.
        t.MouseStroke(ConsoleWorld.TestModeGesture);
        Assert.Empty(fired);

        t.Unlock();
        t.MouseStroke(ConsoleWorld.TestModeGesture, samples: 2);
        Assert.Equal(["first", "second"], fired);
    }

    [Fact]
    public void TheGMWndButtonTogglesTheStoredFlagAndRunsTheCallbackOnceAPress()
    {
        using var t = new ConsoleWorld();
        var calls = new List<string>();
        // The callback reads the stored flag itself, so the recorded values also prove that the
        // flag is written before the callback runs: "true" on the first press, "false" on the
        // second.
        TsReflectDefine.Instance.callBack = () => calls.Add(t.World.Settings.GetString(Debuger.GMWndKey));
        t.Unlock();
        t.Click("Open");
        Assert.True(Debuger.instance!.isOpen);

        t.Click("GMWnd");
        t.Click("GMWnd");

        Assert.Equal(["true", "false"], calls);
        // Each press also logs a red entry that ends in the new value; the piece after the last ":
        // " is that value.
        Assert.Equal(["true", "false"], Debuger.logList.Where(e => e._color == Color.Red).Select(e => e.msg.Split(": ")[^1]));
        Assert.Equal("false", t.World.Settings.GetString(Debuger.GMWndKey));
    }

    [Fact]
    public void TheWindowIsAboutTheScreensShorterSideOver11AtTenTen()
    {
        using var t = new ConsoleWorld(1080, 2400);

        Assert.Equal(10, Debuger.windRect.X);
        Assert.Equal(10, Debuger.windRect.Y);
        // The shorter side is 1080, and 1080 / 1.1 is about 981.8; the window is square, so the
        // height of 2400 plays no part.
        Assert.Equal(981.8f, Debuger.windRect.Width, 0.1f);
        Assert.Equal(Debuger.windRect.Width, Debuger.windRect.Height);
        Assert.Equal(new RectF(0, 0, 1080, 2400), Debuger.screenRect);
    }

    [Fact]
    public void TheOpenWindowListsTheEntriesScrolledToTheEndAndItsButtonsWork()
    {
        using var t = new ConsoleWorld(unlockedBefore: true);
        for (var i = 0; i < 200; i++) Debuger.Log("entry " + i);
        t.Unlock();
        t.Click("Open");
        // One more frame lets the list settle at its end before the texts are read.
        t.World.Step();

        Assert.Contains("entry 199", t.Renderer.Texts);
        Assert.DoesNotContain("entry 0", t.Renderer.Texts);
        Assert.Contains("DebugWindow", t.Renderer.Texts);

        t.Click("Clear");
        // Looks just for the old lines and not for an empty list, so anything logged since the
        // click does not matter.
        Assert.DoesNotContain(Debuger.logList, e => e.msg.StartsWith("entry", StringComparison.Ordinal));

        t.Click("Close");
        Assert.Equal("Open", t.Renderer.Texts.Single());
        t.Click("Open");
        t.Click("Hide");
        Assert.False(Debuger.logToGUI);
        // After Hide not even the Open button is left, unlike Close, which still draws it.
        Assert.Equal(0, t.World.Gui.ControlsDrawn);
    }

    [Fact]
    public void DraggingTheWindowMovesItAndTheNewPlaceOutlivesCloseAndOpen()
    {
        using var t = new ConsoleWorld(720, 1280);
        t.Unlock();
        t.Click("Open");
        var input = t.World.Input;
        // Press on the title bar (window top at y = 10 from the top), then move.
        input.SetMouse(new Vector2(300, 1280 - 15));
        input.SetMouseButton(0, true);
        t.World.Step();
        // Input y counts up from the bottom but the window's y counts down from the top. The mouse
        // goes 40 right and 50 down, so the window goes from (10, 10) to (50, 60).
        input.SetMouse(new Vector2(340, 1280 - 65));
        t.World.Step();
        input.SetMouseButton(0, false);
        t.World.Step();
        Assert.Equal((50f, 60f), (Debuger.windRect.X, Debuger.windRect.Y));

        t.Click("Close");
        t.Click("Open");
        Assert.Equal((50f, 60f), (Debuger.windRect.X, Debuger.windRect.Y));
    }

    [Fact]
    public void DisablingDestroysTheConsoleAndKeepsTheList_DestroyingItOtherwiseKeepsItAway()
    {
        using var t = new ConsoleWorld(unlockedBefore: true);
        Debuger.Log("kept");
        // Switching off removes the console's object and stops logToConsole, but the entries
        // already collected stay readable.
        Debuger.Enabled = false;
        t.World.Step();
        Assert.Null(t.World.Scene.FindActive(Debuger.ObjectName));
        Assert.Equal(["kept"], t.Entries);
        Assert.False(Debuger.logToConsole);

        Debuger.Enabled = true;
        Assert.NotNull(Debuger.instance);
        // Destroying the object directly, not through Enabled, must also count as switching off:
        // the next Log call does not build a new console.
        t.World.Scene.DestroyImmediate(Debuger.instance!.Owner);
        Debuger.Log("after");
        Assert.False(Debuger.Enabled);
        Assert.Null(Debuger.instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LinesFromOtherThreadsJoinTheListWholeAndInOrder(bool consoleReceivesTheEngineLog)
    {
        using var t = new ConsoleWorld(unlockedBefore: true);
        // When the engine log's receiver is someone else, the lines come through the console's own queue.
        if (!consoleReceivesTheEngineLog) t.World.Log.Receiver = static (_, _, _) => { };
        const int perThread = 200;
        var world = t.World;
        var threads = Enumerable.Range(0, 4).Select(n => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++) Debugger.Log($"worker {n} line {i}");
        })).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        // The workers have all been joined by now, so this one frame has to bring in whatever
        // lines are still waiting in a queue.
        t.World.Step();

        var lines = t.Entries.ToArray();
        Assert.Equal(4 * perThread, lines.Length);
        for (var n = 0; n < 4; n++)
        {
            // Lines of different workers may mix freely. Each worker's own numbers, read after the
            // last space, must run 0 to 199 with no gap, repeat or swap.
            var own = lines.Where(l => l.Contains($"worker {n} line ", StringComparison.Ordinal)).Select(l => int.Parse(l.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(0, perThread), own);
        }
    }
}
