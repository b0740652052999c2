using Tamber.Platform.Bridge;
using Tamber.Shell.Script;

namespace Tamber.Shell.Tests.Script;

/// <summary>The platform bridge as the scripts reach it, against a Java-side stand-in of the tool class.</summary>
public sealed class PlatformBridgeBindingTests : IDisposable
{
    private readonly ScriptFixture _f = new();
    private readonly List<object?[]> _javaCalls = [];

    public void Dispose() => _f.Dispose();

    private JavaClass Tools() => _f.Bundles.World.Java.DefineClass(PlatformClass.platformname);

    /// <summary>
    /// Runs the work on a separate thread and waits for it to end, so the callbacks have been
    /// invoked when this returns, though the script may not have seen them yet.
    /// </summary>
    private static void OnJavaThread(Action work)
    {
        var java = new Thread(() => work());
        java.Start();
        Assert.True(java.Join(TimeSpan.FromSeconds(10)));
    }

    [Theory]
    [InlineData("P.Call('getFreeDisk')", "2048")]
    [InlineData("P.Call('echo', 'x')", "<x>")]
    [InlineData("P.Call('echo', null)", "<>")]
    [InlineData("P.Call('missing')", "")]
    [InlineData("new TsBridge.PlatformClass().Call('getFreeDisk')", null)]
    public void Call_AnswersTheJavaText_EmptyOnAJavaError_AndNullWithoutAClassHandle(string call, string? expected)
    {
        // The echo joins its arguments, and join writes null as nothing, so a null argument gives
        // "<>" while 'x' gives "<x>".
        Tools().DefineMethod("getFreeDisk", _ => "2048").DefineMethod("echo", a => "<" + string.Join(",", a) + ">");

        Assert.Equal(expected, _f.Eval("const P = TsBridge.PlatformClass.Instance; " + call));
    }

    [Theory]
    [InlineData("P.Call()")]
    [InlineData("P.Call('echo', 'x', 'y')")]
    [InlineData("P.Call('echo', 5)")]
    [InlineData("P.Call(true)")]
    public void Call_WithAnotherSignature_ThrowsInvalidArguments_AndCallsNothing(string call)
    {
        // The method records its arguments before it answers, so an empty list proves that the bad
        // call was refused before it reached Java.
        Tools().DefineMethod("echo", a => { _javaCalls.Add(a); return ""; });

        Assert.Equal("invalid arguments to Call", _f.ErrorOf("const P = TsBridge.PlatformClass.Instance; " + call));
        Assert.Empty(_javaCalls);
    }

    [Fact]
    public void CallWithBack_HandsTheCallbackFirst_AndTheAnswersReachTheScriptOnTheMainThreadAtTheNextFrame()
    {
        Tools().DefineMethod("pay", (Action<object?[]>)_javaCalls.Add);
        _f.Eval("""
            globalThis.got = [];
            const P = TsBridge.PlatformClass.Instance;
            P.CallWithBack('pay', null, r => got.push('ok ' + r), r => got.push('error ' + r));
            P.CallWithBack('pay', 'order-1', null, r => got.push('error ' + r));
            new TsBridge.PlatformClass().CallWithBack('pay', null, r => got.push('never'), null);
            """);

        // The script makes three calls, but the one on a newly made PlatformClass reaches no Java
        // method.
        Assert.Equal(2, _javaCalls.Count);
        // A null argument is left out altogether: the first call carries its callback alone, the
        // second its callback and then "order-1".
        var first = Assert.IsType<AndroidAsynCallback>(Assert.Single(_javaCalls[0]));
        Assert.Equal("refClass.InteractiveToolsInterface", first.InterfaceName);
        var second = Assert.IsType<AndroidAsynCallback>(_javaCalls[1][0]);
        Assert.Equal("order-1", _javaCalls[1][1]);

        OnJavaThread(() =>
        {
            first.Invoke("onSuccess", "paid");
            second.Invoke("onSuccess", "ignored: no success function");
            second.Invoke("onError", "declined");
        });
        // Nothing has arrived although the Java thread has finished; the step below delivers the
        // answers in order, without the success that had no function.
        Assert.Equal("", _f.Eval("got.join('|')"));

        _f.Bundles.World.Step();
        Assert.Equal("ok paid|error declined", _f.Eval("got.join('|')"));
    }

    [Fact]
    public void CallWithBack_LetsTheJavaErrorThroughAsTheHostExceptionText()
    {
        Tools().DefineMethod("broken", (Action<object?[]>)(_ => throw new IOException("gone")));

        var error = _f.ErrorOf("TsBridge.PlatformClass.Instance.CallWithBack('broken', null, null, null)")!;

        Assert.StartsWith("C# Exception:refClass.InteractiveTools.broken: gone,stack:", error);
    }

    [Fact]
    public void ACallbackMadeByAScript_ForwardsToItsFunctions_AndIgnoresAnAbsentOne()
    {
        var made = (AndroidAsynCallback)_f.Eval("""
            globalThis.got = [];
            globalThis.cb = new TsBridge.AndroidAsynCallback('game.PayInterface', r => got.push('ok ' + r), undefined);
            cb.onSuccess('from script'); cb.onError('dropped');
            cb
            """)!;

        Assert.Equal("game.PayInterface", made.InterfaceName);
        // cb had no error function, so 'dropped' leaves no trace, and the Java answer needs the
        // step below to reach the script.
        OnJavaThread(() => made.Invoke("onSuccess", "from java"));
        _f.Bundles.World.Step();

        Assert.Equal("ok from script|ok from java", _f.Eval("got.join('|')"));
        // Without an interface name the constructor fails, and the script sees the failure as host
        // exception text.
        Assert.StartsWith("C# Exception:", _f.ErrorOf("new TsBridge.AndroidAsynCallback(null, null, null)"));
    }
}
