/*
 * Feeds mouse and touch input into a World and checks which script handlers run, on which objects
 * and in what order. The constructor builds a small scene in script; a test adds handlers that
 * append to the global log array, feeds input frame by frame through the fixture's Mouse, Touch
 * and Click, and compares the joined log. Handlers have to be added before the input, since the
 * log holds what ran during those frames. Tests of errors feed no input and look at the failing
 * script's message.
 */
using Tamber.Platform.Input;

namespace Tamber.Shell.Tests.Script;

/// <summary>Input fed through the platform's input state reaching script handlers of the UI tree, frame by frame.</summary>
public sealed class UiEventBindingTests : IDisposable
{
    // A box at (100, 100) of 200x200 on the root, holding graph "a" at (10, 10) and graph "b" at (100, 100), each 50x50.
    private const string Scene = """
        const root = U.UiScreen.instance.root;
        globalThis.box = new U.UiComponent(); box.name = 'box'; box.setPosition(100, 100); box.setSize(200, 200); root.addChild(box);
        globalThis.a = new U.UiGraph(); a.name = 'a'; a.setPosition(10, 10); a.setSize(50, 50); box.addChild(a);
        globalThis.b = new U.UiGraph(); b.name = 'b'; b.setPosition(100, 100); b.setSize(50, 50); box.addChild(b);
        globalThis.log = [];
        globalThis.note = e => log.push(e.type + ':' + e.sender.name + '<' + e.initiator.name);
        """;

    /// <summary>
    /// xUnit creates an instance of the class for each test case, so every theory row starts with
    /// its own World, scene and empty log.
    /// </summary>
    private readonly UiScriptFixture _f = new();

    public UiEventBindingTests()
    {
        // Run wraps its code in a function body, so the const root ends with this call; the names
        // later Run calls need are put on globalThis.
        _f.Run(Scene);
        _f.World.Step();
    }

    public void Dispose() => _f.Dispose();

    private string Log() => (string)_f.Script.Eval("log.join(' ')")!;

    [Fact]
    public void AClick_BubblesFromTheObjectHitToItsParents_WithThePositionInDesignUnits()
    {
        // In root units a covers 110 to 160 on both axes, so (120, 125) hits a and misses b, which
        // starts at 200. The position handler is added before note and so logs first.
        _f.Run("a.onClick.add(e => log.push(e.inputX + ',' + e.inputY + ',' + e.touchId)); a.onClick.add(note); box.on('click', note); b.on('click', note)");

        _f.Click(120, 125);

        Assert.Equal("120,125,0 click:a<a click:box<a", Log());
    }

    /// <summary>
    /// Each row holds a setup and the log of two clicks at (120, 125). click:box&lt;a is a click
    /// that hit a and bubbled to box; click:box&lt;box hit box itself. In the once row the first
    /// click logs click:a&lt;a click:box&lt;a, then a has no handler left and the second logs
    /// click:box&lt;box.
    /// </summary>
    public static TheoryData<string, string> Handlers => new()
    {
        // Stopping on the child keeps it from the parent.
        { "a.on('click', e => { note(e); e.stopPropagation(); }); box.on('click', note)", "click:a<a click:a<a" },
        // A handler added once runs for the first click only, and one added twice runs once; an object left
        // with no handlers of input takes no input, so the second click lands on the box.
        { "a.once('click', note); box.on('click', note); box.on('click', note)", "click:a<a click:box<a click:box<box" },
        { "a.on('click', note); a.off('click', note); box.onClick.add(note)", "click:box<box click:box<box" },
        // Preventing the default of a touch begin leaves the touch events but takes the click away.
        { "a.onTouchBegin.add(e => { note(e); e.preventDefault(); }); a.onTouchEnd.add(note); a.onClick.add(note)", "touchBegin:a<a touchEnd:a<a touchBegin:a<a touchEnd:a<a" },
        // A failing handler is reported and the others still run.
        { "a.on('click', () => { throw new Error('boom'); }); a.on('click', note)", "click:a<a click:a<a" },
        // An object that takes no input lets the press through: the click lands on the box.
        { "a.touchable = false; a.on('click', note); box.on('click', note)", "click:box<box click:box<box" },
        // Disposing the object in its own handler ends the event there.
        { "a.on('click', e => { note(e); a.dispose(); }); box.on('click', note)", "click:a<a click:box<box" },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void Handlers_FollowTheirRules_OverTwoClicks(string setup, string expected)
    {
        _f.Run(setup);

        _f.Click(120, 125);
        _f.Click(120, 125);

        Assert.Equal(expected, Log());
    }

    [Fact]
    public void AFailingHandler_IsReportedWithItsScriptError()
    {
        _f.Run("a.on('click', () => { throw new Error('boom'); })");

        _f.Click(120, 125);

        Assert.Contains(_f.Script.Reported, r => r.Contains("boom"));
    }

    [Fact]
    public void ATouch_SendsMoveAndEndToWhereItBegan_AndClicksOnlyWhenItEndsThere()
    {
        _f.Run("for (const o of [a, b, box]) for (const t of ['touchBegin', 'touchMove', 'touchEnd', 'click']) o.on(t, note)");

        // Finger 3 begins on a and ends inside b, which covers 200 to 250. Move and end still go
        // to a, and no click follows because the touch ended on another object.
        _f.Touch(3, 120, 125, TouchStage.Began);
        _f.Touch(3, 225, 225, TouchStage.Moved);
        _f.Touch(3, 225, 225, TouchStage.Ended);
        // Finger 4 moves 5 units but stays inside b, so a click follows its touchEnd.
        _f.Touch(4, 225, 225, TouchStage.Began);
        _f.Touch(4, 230, 226, TouchStage.Ended);

        Assert.Equal(
            "touchBegin:a<a touchBegin:box<a touchMove:a<a touchMove:box<a touchEnd:a<a touchEnd:box<a " +
            "touchBegin:b<b touchBegin:box<b touchEnd:b<b touchEnd:box<b click:b<b click:box<b", Log());
    }

    [Fact]
    public void TheMouse_RollsOverAndOutOfWhatIsUnderIt()
    {
        _f.Run("for (const o of [a, b]) { o.onRollOver.add(note); o.onRollOut.add(note); }");

        // The second move stays inside a and logs nothing; the third goes from a to b and logs the
        // rollOut before the rollOver; the last lies outside the box.
        _f.Mouse(120, 125, false);
        _f.Mouse(121, 126, false);
        _f.Mouse(220, 220, false);
        _f.Mouse(10, 10, false);

        Assert.Equal("rollOver:a<a rollOut:a<a rollOver:b<b rollOut:b<b", Log());
    }

    [Fact]
    public void ADrag_CarriesItsDataToTheObjectWhereTheTouchEnds_AndIsNoClick()
    {
        _f.Run("""
            const dd = U.UiDragDrop.instance;
            a.onTouchBegin.add(e => dd.startDrag(e.sender, 'ui://ui_loading/icon_a', { score: 5 }, e.touchId));
            a.onClick.add(note);
            b.onDrop.add(e => log.push('drop:' + e.sender.name + '<' + e.initiator.name + ':' + e.data.score));
            box.onDrop.add(note);
            """);

        _f.Mouse(120, 125, true);
        // The agent's corner stays 25 units left of and above the pointer: 120 - 25 = 95 and 125 -
        // 25 = 100, then 197,196 for the pointer at (222, 221).
        Assert.Equal("true,0,a,true,root,95,100", _f.Run("const dd = U.UiDragDrop.instance; return [dd.isDragging, dd.touchId, dd.source.name, dd.agent.hasContent, dd.agent.parent.name, dd.agent.x, dd.agent.y].join()"));
        _f.Mouse(222, 221, true);
        Assert.Equal("197,196", _f.Run("const g = U.UiDragDrop.instance.agent; return [g.x, g.y].join()"));
        _f.Mouse(222, 221, false);

        // The release point lies in b, so b gets the drop and box gets it by bubbling; the
        // initiator is the dragged a, not the object hit.
        Assert.Equal("drop:b<a:5 drop:box<a", Log());
        // A null parent joins as nothing, hence the trailing comma.
        Assert.Equal("false,", _f.Run("const dd = U.UiDragDrop.instance; return [dd.isDragging, dd.agent.parent].join()"));
    }

    [Fact]
    public void APackageButton_ClicksFromTheMouse_AndFromTheScript()
    {
        _f.Run("""
            globalThis.btn = U.UiPack.getPackage('ui_loading').createObject('btn');
            btn.name = 'btn'; btn.setPosition(400, 600); U.UiScreen.instance.root.addChild(btn);
            btn.onClick.add(note); btn.onTouchBegin.add(e => log.push('down:' + btn.isDown));
            """);

        _f.Mouse(410, 610, true);
        Assert.Equal("true,(410, 610)", _f.Run("return [btn.isDown, U.UiScreen.instance.getTouchPosition(0)].join()"));
        _f.Mouse(410, 610, false);
        _f.Run("btn.fireClick()");

        // down:false shows that the touch-begin handler runs before the button goes down, though
        // isDown is true once that frame is over. fireClick adds a click without a touch begin.
        Assert.Equal("down:false click:btn<btn click:btn<btn", Log());
    }

    /// <summary>
    /// Pairs of failing code and a part of its message. The startDrag(a) row names no touch and no
    /// input has been fed, so touch 0 is not down.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "a.on('click')", "invalid arguments to on" },
        { "a.on('click', 5)", "invalid arguments to on" },
        { "a.on(5, note)", "invalid arguments to on" },
        { "a.on('', note)", "An event type must be a non-empty string" },
        { "a.on('click', null)", "on expects a handler function, not null" },
        { "a.onClick.add(null)", "add expects a handler function, not null" },
        { "a.onClick.add('note')", "invalid arguments to add" },
        { "a.emit()", "invalid arguments to emit" },
        { "const l = a.onClick; a.dispose(); l.add(note)", "The 'click' listener of UiGraph 'a' belongs to a disposed object" },
        { "a.dispose(); a.on('click', note)", "UiGraph 'a' has been disposed" },
        { "U.UiDragDrop.instance.startDrag(a)", "Touch 0 is not down: start a drag from a touch-begin or touch-move handler" },
        { "U.UiDragDrop.instance.startDrag(null)", "startDrag expects a Tamber.Ui.UiObject, not null" },
        { "U.UiDragDrop.instance.startDrag(a, 5)", "invalid arguments to startDrag" },
        { "a.dispose(); U.UiDragDrop.instance.startDrag(a)", "UiGraph 'a' has been disposed and cannot be dragged" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void BadArguments_EndInAScriptErrorThatSaysWhy(string code, string error) => Assert.Contains(error, _f.ErrorOf(code));

    [Fact]
    public void EmittedEvents_CarryTheScriptsData_AndTellWhetherADefaultWasPrevented()
    {
        // emit answers true unless a handler prevents the default: 3 points give true, 7 give
        // false. got is emptied in between, so 7,box,a comes from the second event alone.
        Assert.Equal("true,false,7,box,a", _f.Run("""
            const got = [];
            box.on('score', e => { got.push(e.data.points, e.sender.name, e.initiator.name); if (e.data.points > 5) e.preventDefault(); });
            const first = a.emit('score', { points: 3 });
            got.length = 0;
            const second = a.emit('score', { points: 7 });
            return [first, second, ...got].join();
            """));
    }
}
