/*
 * Drives sliders, progress bars, scroll panes, lists, text inputs, filters and render textures
 * from scripts and checks the results. The tables run one script per row, with no frames stepped,
 * and compare a joined answer or a part of an error message. The last two tests create widgets in
 * C#, hand them to the script as globals and attach script handlers before any input is fed;
 * mouse, keys and typed text then reach the widgets when the World steps.
 */
using System.Numerics;
using Tamber.Platform.Input;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Shell.Tests.Script;

/// <summary>The widgets, filters and render textures as the scripts use them, on a headless World.</summary>
public sealed class UiScrollSliderInputBindingTests : IDisposable
{
    /// <summary>
    /// The fixture creates its view without adding it to the root, so a test that feeds the view
    /// input has to add it first.
    /// </summary>
    private readonly UiScriptFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Numbers out of range are pulled in, not refused. Raising the slider's min to 20 lifts max
    /// and value with it, and the empty range gives ratio 0. In a pane 100 high, content of 300
    /// allows a scroll of 300 - 100 = 200, so 500 becomes 200 and percentY 0.5 gives 100. Setting
    /// scrollY to 40, 40 and 90 calls onScroll twice, as the repeat changes nothing. The view's
    /// list starts with 3 entries; removing entry 0 moves the selection from 1 to 0, and selecting
    /// 9 clears it to -1.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "const s = new U.UiSlider(); s.max = 10; s.value = 12; const a = s.value; s.value = -3; const b = s.value; s.min = 20; return [a, b, s.min, s.max, s.value, s.ratio].join()", "10,0,20,20,20,0" },
        { "const s = new U.UiSlider(); s.wholeNumbers = true; s.value = 3.6; const a = s.value; s.max = 2; return [a, s.value, s.ratio, s.numChildren].join()", "4,2,1,0" },
        { "const p = new U.UiProgressBar(); p.max = 200; p.value = 50; return [p.value, p.max, p.ratio].join()", "50,200,0.25" },
        { "const b = view.getChild('progress_loading').getChild('bar'); b.value = 30; return [b.ratio, b.getChild('bar').width].join()", "0.3,120" },
        { "const c = new U.UiComponent(); c.setSize(100, 100); const p = c.enableScrolling(); const k = new U.UiComponent(); k.setSize(50, 300); c.addChild(k); p.scrollY = 500; const a = p.scrollY; p.scrollY = -5; const b = p.scrollY; p.percentY = 0.5; p.scrollX = 30; return [c.scrollPane === p, p.owner === c, p.direction, p.contentHeight, p.maxScrollY, a, b, p.scrollY, p.scrollX, p.maxScrollX].join()", "true,true,vertical,300,200,200,0,100,0,0" },
        { "const c = new U.UiComponent(); c.setSize(100, 100); const p = c.enableScrolling('both'); const k = new U.UiComponent(); k.setSize(40, 40); k.setPosition(200, 150); c.addChild(k); p.scrollToView(k); const a = [p.scrollX, p.scrollY]; p.scrollBy(-500, 0); p.scrollTo(1000, 20); const b = [p.scrollX, p.scrollY]; k.visible = false; return [a, b, p.scrollX, p.scrollY, p.contentWidth].join()", "140,90,140,20,0,0,0" },
        { "const c = new U.UiComponent(); let n = 0; const p = c.enableScrolling(); c.setSize(10, 10); const k = new U.UiComponent(); k.setSize(10, 100); c.addChild(k); p.onScroll = () => n++; p.scrollY = 40; p.scrollY = 40; p.scrollY = 90; p.onScroll = null; p.scrollY = 0; return [n, p.onScroll].join()", "2," },
        { "const c = new U.UiComponent(); c.setSize(100, 100); const p = c.enableScrolling(); const bar = new U.UiScrollBar(); const grip = new U.UiComponent(); grip.name = 'grip'; bar.addChild(grip); bar.setSize(10, 100); p.verticalBar = bar; const k = new U.UiComponent(); k.setSize(10, 400); c.addChild(k); bar.position = 1; return [p.scrollY, bar.pane === p, bar.isVertical, p.verticalBar === bar].join()", "300,true,true,true" },
        { "const l = view.getChild('list'); const made = l.addItem(); l.addItem('ui://ui_loading/btn'); const n = l.numItems; l.selectedIndex = 1; l.removeItemAt(0); const sel = l.selectedIndex; l.selectedIndex = 9; return [n, made.width, l.numItems, sel, l.selectedIndex, l.layout, l.gap, l.defaultItem].join()", "5,200,4,0,-1,column,4,ui://ui_loading/btn" },
        { "const l = view.getChild('list'); l.addItem(); l.addItem(); const p = l.enableScrolling(); l.scrollToItem(4); const y = p.scrollY; l.scrollToItem(0); l.layout = 'row'; return [y, p.scrollY, l.getChildAt(1).x, l.getChildAt(1).y].join()", "16,0,204,0" },
        { "const l = view.getChild('list'); l.removeItems(); return [l.numItems, l.selectedIndex].join()", "0,-1" },
        { "const t = new U.UiTextInput(); t.maxLength = 5; t.insert('ab\\u{1F600}c'); t.caret = 1; const more = t.insert('xyz'); return [t.text, t.length, t.caret, more, t.insert('q'), t.text.length].join()", "axb\U0001F600c,5,2,true,false,6" },
        { "const t = new U.UiTextInput(); t.text = 'line\\none\\ttab'; t.maxLength = 6; let n = 0; t.onChanged = () => n++; t.insert('!'); t.editable = false; const kept = t.insert('?'); return [t.text, t.caret, n, kept, t.isFocused].join()", "lineon,6,0,false,false" },
        { "const t = new U.UiTextInput(); view.addChild(t); t.focus(); const a = t.isFocused; t.blur(); return [a, t.isFocused, t.fontSize].join()", "true,false,24" },
        { "const f = new U.UiColorFilter(); f.saturation = -3; f.hue = 400; f.brightness = 0.25; const c = new U.UiComponent(); c.filter = f; const same = c.filter === f; c.filter = null; return [f.saturation, f.hue, f.brightness, f.contrast, same, c.filter].join()", "-1,180,0.25,0,true," },
        { "const f = new U.UiColorFilter(); f.setMatrix([0,0,0,0,1, 0,1,0,0,0, 0,0,1,0,0, 0,0,0,1,0]); f.reset(); const b = new U.UiBlurFilter(8); const c = new U.UiComponent(); c.filter = b; b.radius = 500; return [f.brightness, c.filter === b, b.radius, new U.UiBlurFilter().radius].join()", "0,true,64,4" },
        { "const rt = new Tamber.Engine.RenderTexture(32, 16); rt.name = 'shot'; const p = rt.createPicture(); view.addChild(p); rt.renderUi(view.getChild('list')); const again = rt.stopRendering(); return [rt.width, rt.height, p.width, p.height, p.name, again, rt.stopRendering(), rt.isDestroyed, rt.clearColor.a].join()", "32,16,32,16,shot,true,false,false,0" },
    };

    /// <summary>
    /// The text rows count by code point: ab, one emoji and c make 4, so with maxLength 5 just the
    /// x of xyz goes in. length is then 5, while the script's text.length is 6, because it counts
    /// UTF-16 units and the emoji takes two. Setting a text drops the line break, and lowering
    /// maxLength to 6 cuts the rest to lineon; an insert with no room then raises no onChanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void MainMembers_WorkFromScripts(string code, string expected) => Assert.Equal(expected, _f.Run(code));

    /// <summary>
    /// A message comes from the first check that fails: an array of 20 strings passes setMatrix's
    /// length check and is refused at value 0, while [1, 2] stops at the length. The bar already
    /// added to a component is refused because a pane's bar may have no other parent.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "new U.UiSlider().value = 'x'", "value expects a number, not a string" },
        { "new U.UiSlider().wholeNumbers = 1", "wholeNumbers expects a boolean, not a number" },
        { "new U.UiSlider().onChanged = 5", "onChanged expects a function or null" },
        { "new U.UiProgressBar().value = Infinity", "value must be a finite number" },
        { "new U.UiComponent().enableScrolling('up')", "enableScrolling expects \"vertical\", \"horizontal\" or \"both\", not \"up\"" },
        { "new U.UiComponent().enableScrolling(1)", "invalid arguments to enableScrolling" },
        { "new U.UiComponent().enableScrolling().direction = null", "direction expects \"vertical\", \"horizontal\" or \"both\", not null" },
        { "new U.UiComponent().enableScrolling().scrollToView(null)", "scrollToView expects a Tamber.Ui.UiObject, not null" },
        { "const c = new U.UiComponent(); c.name = 'pane'; c.enableScrolling().scrollToView(new U.UiComponent())", "is not inside UiComponent 'pane'" },
        { "new U.UiComponent().enableScrolling().verticalBar = new U.UiComponent()", "verticalBar expects a Tamber.Ui.UiScrollBar, not a UiComponent" },
        { "const b = new U.UiScrollBar(); new U.UiComponent().addChild(b); new U.UiComponent().enableScrolling().verticalBar = b", "a pane's bar belongs to the pane alone" },
        { "new U.UiComponent().enableScrolling().scrollY = 'top'", "scrollY expects a number, not a string" },
        { "new U.UiComponent().enableScrolling().scrollTo(1)", "invalid arguments to scrollTo" },
        { "new U.UiScrollBar().position = 0.5", "belongs to no scroll pane" },
        { "const l = new U.UiList(); l.name = 'l'; l.addItem()", "List 'l' has no defaultItem" },
        { "new U.UiList().addItem('ui://nope/x')", "'ui://nope/x' names no loaded UI item" },
        { "new U.UiList().addItem(3)", "invalid arguments to addItem" },
        { "new U.UiList().removeItemAt(0)", "has no entry 0; it has 0" },
        { "new U.UiList().scrollToItem(0)", "does not scroll" },
        { "new U.UiList().layout = 'grid'", "layout expects \"column\" or \"row\", not \"grid\"" },
        { "new U.UiTextInput().maxLength = -1", "maxLength must be a whole number from 0, not -1" },
        { "new U.UiTextInput().insert(1)", "invalid arguments to insert" },
        { "new U.UiTextInput().onSubmit = 'go'", "onSubmit expects a function or null" },
        { "new U.UiColorFilter().setMatrix([1, 2])", "setMatrix expects an array of 20 numbers, not 2" },
        { "new U.UiColorFilter().setMatrix('x')", "setMatrix expects an array of 20 numbers" },
        { "new U.UiColorFilter().setMatrix(new Array(20).fill('a'))", "value 0 is not one" },
        { "new U.UiColorFilter().brightness = NaN", "Brightness must be a finite number" },
        { "new U.UiBlurFilter(-1)", "A blur radius is a number from 0 to 64, not -1" },
        { "new U.UiBlurFilter('x')", "UiBlurFilter expects a number, not a string" },
        { "new U.UiComponent().filter = {}", "filter expects a Tamber.Ui.UiColorFilter or Tamber.Ui.UiBlurFilter, not another object" },
        { "new U.UiComponent().filter = new U.UiComponent()", "not a UiComponent" },
        { "new Tamber.Engine.RenderTexture(0, 5)", "sides must be from 1 to 8192 pixels, not 0x5" },
        { "new Tamber.Engine.RenderTexture(4, 4).readPixels()", "has no pixels: the headless backend draws none" },
        { "new Tamber.Engine.RenderTexture(4, 4).renderUi(null)", "renderUi expects a Tamber.Ui.UiObject, not null" },
        { "new Tamber.Engine.RenderTexture(4, 4).renderUi({})", "invalid arguments to renderUi" },
        { "new Tamber.Engine.RenderTexture(4, 4).clearColor = 3", "clearColor expects a Tamber.Engine.Color, not a number" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void BadArguments_EndInAScriptErrorThatSaysWhy(string code, string error) => Assert.Contains(error, _f.ErrorOf(code));

    /// <summary>
    /// Where a row sets a name before disposing, the message is expected to carry it. Reading
    /// counts as use, as the slider's value and the texture's width show. A scroll pane goes with
    /// its component, so p fails after c.dispose().
    /// </summary>
    [Theory]
    [InlineData("const s = new U.UiSlider(); s.name = 'gone'; s.dispose(); s.value", "UiSlider 'gone' has been disposed")]
    [InlineData("const s = new U.UiSlider(); s.name = 'gone'; s.dispose(); s.onChanged = null", "UiSlider 'gone' has been disposed")]
    [InlineData("const l = new U.UiList(); l.name = 'gone'; l.dispose(); l.addItem('ui://ui_loading/btn')", "UiList 'gone' has been disposed")]
    [InlineData("const t = new U.UiTextInput(); t.name = 'gone'; t.dispose(); t.focus()", "UiTextInput 'gone' has been disposed")]
    [InlineData("const c = new U.UiComponent(); c.name = 'gone'; const p = c.enableScrolling(); c.dispose(); p.scrollY", "The scroll pane of 'gone' has been disposed with it")]
    [InlineData("const c = new U.UiComponent(); c.name = 'gone'; c.dispose(); c.filter = new U.UiBlurFilter()", "UiComponent 'gone' has been disposed")]
    [InlineData("const rt = new Tamber.Engine.RenderTexture(4, 4); rt.name = 'shot'; rt.destroy(); rt.width", "RenderTexture 'shot' has been destroyed")]
    [InlineData("const rt = new Tamber.Engine.RenderTexture(4, 4); const c = new U.UiComponent(); c.name = 'gone'; c.dispose(); rt.renderUi(c)", "UiComponent 'gone' has been disposed")]
    [InlineData("const p = new U.UiProgressBar(); p.dispose(); p.max = 3", "has been disposed")]
    public void ObjectsUsedAfterDispose_EndInAScriptError(string use, string error) => Assert.Contains(error, _f.ErrorOf(use));

    [Fact]
    public void PointerAndKeyboard_ReachTheScriptHandlersOnTheMainThread()
    {
        var world = _f.Script.Bundles.World;
        var root = _f.Toolkit.Screen.Root;
        // Covers x 100 to 300, so a press sets (x - 100) / 200 of the default range, which runs
        // from 0 to 100.
        var slider = new UiSlider(_f.Toolkit) { Name = "volume" };
        slider.SetSize(200, 40);
        slider.SetPosition(100, 100);
        var input = new UiTextInput(_f.Toolkit) { Name = "chat" };
        input.SetSize(300, 40);
        input.SetPosition(100, 300);
        var list = (UiList)_f.View.GetChild("list")!;
        root.AddChild(slider);
        root.AddChild(input);
        root.AddChild(_f.View);
        // Script and C# now hold the same widgets, so changes made by the input below reach the
        // handlers set on these globals.
        _f.SetGlobal("slider", slider);
        _f.SetGlobal("input", input);
        _f.Run("globalThis.log = []; slider.onChanged = () => log.push('slider ' + slider.value); input.onChanged = () => log.push('text ' + input.text); "
            + "input.onSubmit = () => log.push('submit ' + input.text); view.getChild('list').onSelectionChanged = () => log.push('selected ' + view.getChild('list').selectedIndex)");
        var thread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // A second subscriber beside the script's onChanged, noting the thread on which each
        // slider change is raised.
        slider.Changed += () => threads.Add(Environment.CurrentManagedThreadId);

        // Passes root units as screen pixels with y turned over, without the scale and offset that
        // the fixture's Mouse applies; the points fit as long as the screen's scale is 1 and its
        // offset 0.
        void Press(float x, float y, bool down)
        {
            world.Input.SetMouse(new Vector2(x, world.ScreenHeight - y));
            world.Input.SetMouseButton(0, down);
            world.Step();
        }
        // (150 - 100) / 200 = 0.25: the press alone sets 25, before any drag.
        Press(150, 120, true);   // a quarter along the slider
        Press(250, 120, true);   // dragged to three quarters
        // The slider's right end is at 300, so the value stops at 100, and the release frame
        // itself logs this third change.
        Press(400, 120, false);  // released past the end: the drag follows until the release
        Press(150, 320, true);   // focuses the input
        Press(150, 320, false);
        // Text queued before one frame arrives as one change, hence a single entry for three
        // characters.
        world.Input.AddTypedText("h\u00e9\U0001F600");
        world.Step();
        // Removes the whole emoji, although it is two UTF-16 units, and leaves the two letters
        // before it.
        world.Input.SetKey(Key.Backspace, true);
        world.Step();
        // Backspace goes up in the same frame in which Return goes down, so the log has one
        // deletion and then the submit.
        world.Input.SetKey(Key.Backspace, false);
        world.Input.SetKey(Key.Return, true);
        world.Step();
        // Has no step of its own; the release is seen in the frame of the next Press.
        world.Input.SetKey(Key.Return, false);
        var entry = list.GetChildAt(1)!;
        // Positions are relative to the parent, so the list's and the entry's are added up. The
        // view's own is left out, which holds while the view stands at the root's origin.
        Press(list.X + entry.X + 10, list.Y + entry.Y + 10, true);
        Press(list.X + entry.X + 10, list.Y + entry.Y + 10, false);

        Assert.Equal("slider 25,slider 75,slider 100,text h\u00e9\U0001F600,text h\u00e9,submit h\u00e9,selected 1", _f.Run("return log.join()"));
        Assert.All(threads, t => Assert.Equal(thread, t));
        // Assert.All passes on an empty list, so this count is what proves that the three slider
        // changes were heard.
        Assert.Equal(3, threads.Count);
        Assert.True(((UiButton)entry).Selected);
    }

    [Fact]
    public void AHandlerThatThrows_IsReportedAndTheFrameGoesOn()
    {
        var world = _f.Script.Bundles.World;
        var input = new UiTextInput(_f.Toolkit);
        _f.Toolkit.Screen.Root.AddChild(input);
        // Typed text goes to the focused input; focus is taken by a call here, without a press.
        input.Focus();
        _f.SetGlobal("input", input);
        _f.Run("input.onChanged = () => { throw new Error('handler broke'); }");

        world.Input.AddTypedText("a");
        // The handler throws in the first of these frames; the second shows that the World can
        // still step afterwards.
        world.Step();
        world.Step();

        // The typed text stays in the input although its change handler threw.
        Assert.Equal("a", input.Text);
        Assert.Contains(_f.Script.Reported, r => r.Contains("handler broke"));
    }
}
