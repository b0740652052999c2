/*
 * Runs small script snippets against the UI objects and compares what they return or the error
 * they raise. The fixture supplies U, the UI classes, and view, an object made from a package with
 * children and controllers. Cases covers working use, Errors covers bad arguments, and the last
 * test covers objects used after dispose.
 */
namespace Tamber.Shell.Tests.Script;

/// <summary>The UI base object, component and controller as the scripts use them, on a headless World.</summary>
public sealed class UiBaseBindingTests : IDisposable
{
    private readonly UiScriptFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each snippet joins its results into one string, in which null shows as nothing between two
    /// commas; "false,,false" holds an empty parent. The rows also fix some rules: an alpha of 3 is
    /// limited to 1, adding a child elsewhere moves it, removeChild leaves the child usable while
    /// removeChildren disposes it, and a second dispose does nothing.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "const c = new U.UiComponent(); c.name = 'box'; c.x = 3; c.y = 4; c.setSize(10, 20); c.alpha = 0.5; c.visible = false; return [c.name, c.x, c.y, c.width, c.height, c.alpha, c.visible, c.parent, c.isDisposed].join()", "box,3,4,10,20,0.5,false,,false" },
        { "const c = new U.UiComponent(); c.setPosition(1.5, -2); c.width = 7; c.alpha = 3; return [c.x, c.y, c.width, c.alpha].join()", "1.5,-2,7,1" },
        { "const a = new U.UiComponent(); const b = new U.UiComponent(); b.name = 'b'; const c = new U.UiComponent(); c.name = 'c'; return [a.addChild(b) === b, a.addChildAt(c, 0) === c, a.numChildren, a.getChildAt(0).name, a.getChild('b') === b, a.getChildIndex(b), b.parent === a, a.getChild('none')].join()", "true,true,2,c,true,1,true," },
        { "const a = new U.UiComponent(); const b = new U.UiComponent(); a.addChild(b); const moved = new U.UiComponent(); moved.addChild(b); return [a.numChildren, moved.numChildren, a.removeChild(b), moved.removeChild(b), b.parent, b.isDisposed].join()", "0,1,false,true,,false" },
        { "const a = new U.UiComponent(); const b = new U.UiComponent(); a.addChild(b); a.removeChildren(); return [a.numChildren, b.isDisposed].join()", "0,true" },
        { "const a = new U.UiComponent(); const b = new U.UiComponent(); a.addChild(b); a.dispose(); a.dispose(); return [a.isDisposed, b.isDisposed].join()", "true,true" },
        // Objects made from a package keep their kinds' classes, reached through the base members.
        { "return [view.numChildren > 5, view.getChild('bg').width, view.getChild('n8').getChild('btn_confirm').parent.name, view.getChild('n8').getChild('btn_confirm').numChildren].join()", "true,720,n8,3" },
        { "return [view.numControllers, view.getControllerAt(1).name, view.getController('tips').pageCount, view.getController('tips').getPageName(1), view.getController('none')].join()", "2,status_C,2,show," },
        // A method acts on its call-time this, and an object of a derived class is one of the class.
        { "const c = new U.UiComponent(); const t = view.getChild('n8').getChild('btn_confirm'); c.setPosition.call(t, 5, 6); const move = c.setPosition.bind(c, 7); move(8); return [typeof t.fireClick, t.x, t.y, c.x, c.y].join()", "function,5,6,7,8" },
        { "const t = view.getController('tips'); t.selectedPage = 'show'; const shown = t.selectedIndex; t.selectedIndex = 0; return [shown, t.selectedPage, t.previousIndex, t.owner === view].join()", "1,hide,1,true" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MainMembers_WorkFromScripts(string code, string expected) => Assert.Equal(expected, _f.Run(code));

    /// <summary>
    /// Setters name the type they expect and the one they got, while methods given a wrong count or
    /// type answer "invalid arguments to". A null child has a message of its own. Empty quotes
    /// stand for an object without a name. The tips controller has 2 pages, so 0 and 1 are valid
    /// and both 2 and -1 fail. Disposing the view also makes its controllers unusable.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "new U.UiComponent().x = 'left'", "x expects a number, not a string" },
        { "new U.UiComponent().visible = 0", "visible expects a boolean, not a number" },
        { "new U.UiComponent().width = -1", "width must be a finite number from 0, not -1" },
        { "new U.UiComponent().setSize(1)", "invalid arguments to setSize" },
        { "new U.UiComponent().setPosition('1', 2)", "invalid arguments to setPosition" },
        { "new U.UiComponent().addChild(null)", "addChild expects a Tamber.Ui.UiObject, not null" },
        { "new U.UiComponent().addChild()", "invalid arguments to addChild" },
        { "new U.UiComponent().addChild({})", "invalid arguments to addChild" },
        { "new U.UiComponent().removeChild(5)", "invalid arguments to removeChild" },
        { "new U.UiComponent().getChildAt(0)", "'' has no child 0: it has 0 children" },
        { "new U.UiComponent().getChildAt('first')", "invalid arguments to getChildAt" },
        { "const a = new U.UiComponent(); a.name = 'a'; const b = new U.UiComponent(); b.name = 'b'; a.addChild(b); b.addChild(a)", "Cannot add 'a' to its own descendant 'b'" },
        { "const a = new U.UiComponent(); a.addChild(a)", "Cannot add '' to its own descendant ''" },
        { "new U.UiComponent().dispose(1)", "invalid arguments to dispose" },
        { "new U.UiComponent().addChild.call(new U.UiText(), new U.UiText())", "Not called on a Tamber.Ui.UiComponent" },
        { "view.getController('tips').selectedPage = 'gone'", "Controller 'tips' has no page 'gone' (pages: hide, show)" },
        { "view.getController('tips').selectedIndex = 2", "Controller 'tips' has no page 2: it has 2 pages" },
        { "view.getController('tips').getPageName(-1)", "Controller 'tips' has no page -1" },
        { "const t = view.getController('tips'); view.dispose(); t.selectedIndex", "Controller 'tips' belongs to UiComponent 'wnd_KVT_loading_denglu', which has been disposed" },
    };

    /// <summary>
    /// The expected text is only a part of the message. A snippet that raises no error fails here
    /// too, since there is then no message to search.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void BadArguments_EndInAScriptErrorThatSaysWhy(string code, string error) => Assert.Contains(error, _f.ErrorOf(code));

    /// <summary>
    /// The rows use the disposed object for reading, writing and method calls, and finally as the
    /// argument of a call on a live object, which must fail as well.
    /// </summary>
    [Theory]
    [InlineData("c.name")]
    [InlineData("c.x = 1")]
    [InlineData("c.numChildren")]
    [InlineData("c.getChild('x')")]
    [InlineData("c.addChild(new U.UiComponent())")]
    [InlineData("new U.UiComponent().addChild(c)")]
    public void ObjectsUsedAfterDispose_EndInAScriptError(string use)
    {
        // The object is kept on globalThis because the next snippet runs separately. It gets its
        // name before dispose, since setting it afterwards would raise the error under test and
        // the message quotes it.
        _f.Run("globalThis.c = new U.UiComponent(); c.name = 'gone'; c.dispose()");

        // isDisposed stays readable after dispose, so a script can check an object before using
        // it.
        Assert.Equal(true, _f.Script.Eval("c.isDisposed"));
        Assert.Contains("UiComponent 'gone' has been disposed", _f.ErrorOf(use));
    }
}
