/*
 * Exercises calls from the shell to the Java side and the answers that come back. The Java tests
 * build a World first, define methods on the class named by PlatformClass.platformname, and then
 * call through PlatformClass.Instance. Answers return either through a callback proxy given to the
 * Java method or through SendMessage to a scene object, and the tests step the World before they
 * look for the result. The last two tests also start a packed bootstrap script, so a message
 * travels from Java through the component into a global script function.
 */
using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Shell.Script;

namespace Tamber.Shell.Tests.Script;

public sealed class PlatformBridgeTests
{
    /// <summary>
    /// Defines the Java class in the given World and returns it so that DefineMethod calls can be
    /// chained. A test that has not called this yet runs without the class, which is a case of its
    /// own below.
    /// </summary>
    private static JavaClass Tools(World world) => world.Java.DefineClass(PlatformClass.platformname);

    [Fact]
    public void SyncCallsLogTheirNameAndAnswerTheTextOrEmptyOnAJavaError()
    {
        using var world = new World();
        var log = new LogRecorder(world);
        // Each lambda receives the call's arguments as an array, so echo with "x" answers "<x>".
        // The name "missing" is left undefined to provoke the Java error.
        Tools(world).DefineMethod("getFreeDisk", _ => "2048").DefineMethod("echo", a => "<" + a[0] + ">");

        Assert.Equal("2048", PlatformClass.Instance.Call("getFreeDisk"));
        Assert.Equal("<x>", PlatformClass.Instance.Call("echo", "x"));
        // The class exists but the method does not, which gives an empty string and an error in
        // the log. With no class at all the answer is null instead.
        Assert.Equal("", PlatformClass.Instance.Call("missing"));

        // Name and arguments are joined without a separator, so a call with no arguments ends
        // right after "args:".
        Assert.True(log.Has(LogKind.Log, "funName:getFreeDiskargs:"));
        Assert.True(log.Has(LogKind.Log, "funName:echoargs:x"));
        Assert.True(log.Has(LogKind.Error, "java.lang.NoSuchMethodError: no method \"missing\""));
    }

    [Fact]
    public void WithoutTheJavaClassCallsAnswerNullAndCallbacksAreIgnoredUntilTheClassAppears()
    {
        using var world = new World();

        Assert.Null(PlatformClass.Instance.Call("getFreeDisk"));
        // There is no result to compare here: the step passes as long as the call does not throw.
        PlatformClass.Instance.CallWithBack("pay", null, _ => { }, null);

        Tools(world).DefineMethod("getFreeDisk", _ => "1");
        // The same Instance finds the class once it is defined, so the earlier null was not kept.
        Assert.Equal("1", PlatformClass.Instance.Call("getFreeDisk"));
        // An object built with new answers null even now that the class exists, so callers have to
        // go through Instance.
        Assert.Null(new PlatformClass().Call("getFreeDisk"));
    }

    [Fact]
    public void CallWithBackPassesTheCallbackFirstAndLetsJavaErrorsThrough()
    {
        using var world = new World();
        var calls = new List<object?[]>();
        // The casts pick the form of DefineMethod that returns nothing; a lambda that only throws
        // would fit the value-returning form as well.
        Tools(world).DefineMethod("pay", (Action<object?[]>)calls.Add).DefineMethod("broken", (Action<object?[]>)(_ => throw new IOException("gone")));

        // A null argument is left out, not passed on: the first call arrives with one item, the
        // callback, and the second with two, the callback and "order-1".
        PlatformClass.Instance.CallWithBack("pay", null, null, null);
        PlatformClass.Instance.CallWithBack("pay", "order-1", null, null);

        Assert.Single(calls[0]);
        Assert.Equal("refClass.InteractiveToolsInterface", Assert.IsType<AndroidAsynCallback>(calls[0][0]).InterfaceName);
        Assert.Equal(2, calls[1].Length);
        Assert.IsType<AndroidAsynCallback>(calls[1][0]);
        Assert.Equal("order-1", calls[1][1]);
        // Unlike Call, which logs a Java error and answers an empty string, CallWithBack throws it
        // to its caller.
        Assert.Throws<JavaException>(() => PlatformClass.Instance.CallWithBack("broken", null, null, null));
    }

    [Fact]
    public void AnswersFromAJavaThreadReachTheFunctionsOnTheMainThreadAtTheNextFrame()
    {
        using var world = new World();
        var got = new List<string>();
        JavaProxy? handed = null;
        // Keeps the proxy the Java method was given, so that another thread can answer through it
        // later.
        Tools(world).DefineMethod("pay", (Action<object?[]>)(a => handed = (JavaProxy)a[0]!));
        PlatformClass.Instance.CallWithBack("pay", null, r => got.Add("ok " + r + " " + world.IsMainThread), r => got.Add("err " + r));
        // This callback has no success function, so its onSuccess must do nothing while its
        // onError still arrives.
        var noSuccess = new AndroidAsynCallback("x.Interface", null, r => got.Add("only error " + r));

        var java = new Thread(() =>
        {
            handed!.Invoke("onSuccess", "paid");
            handed.Invoke("onError", "declined");
            noSuccess.Invoke("onSuccess", "ignored");
            noSuccess.Invoke("onError", "e");
        });
        java.Start();
        Assert.True(java.Join(TimeSpan.FromSeconds(10)));
        // The thread has already finished, so an empty list proves that the functions did not run
        // on it but are waiting for the next frame.
        Assert.Empty(got);

        world.Step();
        // One Step delivers the waiting answers in the order they were sent.
        Assert.Equal(["ok paid True", "err declined", "only error e"], got);
        // A method name the callback does not know fails at once in the invoking call, without
        // waiting for a frame.
        Assert.Throws<JavaException>(() => handed!.Invoke("onCancel", "x"));
    }

    [Fact]
    public void GameFlagsAskTheJavaSideOnceAndKeepEvenAFailedAnswer()
    {
        using var world = new World();
        var asked = new List<string>();
        // The second method throws, which reaches the flag as an empty string. That empty answer
        // is kept like a real one, so reading the flag again does not ask Java again.
        Tools(world).DefineMethod("initChannelId", _ => { asked.Add("channel"); return "42"; })
            .DefineMethod("initSdkType", _ => { asked.Add("sdk"); throw new InvalidOperationException("no sdk"); });

        Assert.Equal("42", GameFlag.channelId);
        Assert.Equal("42", GameFlag.channelId);
        Assert.Equal("", GameFlag.sdkType);
        Assert.Equal("", GameFlag.sdkType);
        Assert.Equal(["channel", "sdk"], asked);
    }

    [Fact]
    public void ScriptInstanceRunsNamedActionsAndSaysWhenThereIsNone()
    {
        var runs = new List<string>();
        // The function passed to Instance fills the new table before it is returned. Adding "a"
        // again replaces the first action, and a null action counts as no action when called.
        var table = ScriptInstance.Instance(t => t.AddMethod("a", () => runs.Add("first")));
        table.AddMethod("a", () => runs.Add("second"));
        table.AddMethod("empty", null);

        Assert.True(table.Call("a"));
        Assert.False(table.Call("unknown"));
        Assert.False(table.Call("empty"));
        Assert.Equal(["second"], runs);
        // A further call to Instance gives a table without the earlier entries, so tables do not
        // share methods.
        Assert.Empty(ScriptInstance.Instance(null).methods);
    }

    [Fact]
    public void NativeMessagesAreEvaluatedAsACallOnceTheEnvironmentExistsAndFailPlainlyBefore()
    {
        using var f = new LauncherFixture();
        var world = f.Bundles.World;
        world.Scene.Create("NativeBridge").AddComponent<native_callback_scritp>();

        // The launcher has not started, so there is no script environment yet and the message ends
        // as a reported error.
        world.Java.SendMessage("NativeBridge", "on_native_back", "{\"a\":1}");
        world.Step();
        Assert.Contains(f.Bundles.Errors, e => e.Contains("does not exist yet", StringComparison.Ordinal));

        // The rest parameter lets the script tell a call without arguments from one with an
        // argument, which is what separates the empty message from the JSON one.
        f.Pack(("bootstrap", "globalThis.got = []; globalThis.on_native_back = (...a) => got.push(a.length === 0 ? 'none' : a[0].a); exports.init = () => {};"));
        f.Start();
        world.Java.SendMessage("NativeBridge", "on_native_back", "{\"a\":1}");
        world.Java.SendMessage("NativeBridge", "on_native_back", "");
        world.Step();
        // The JSON text reached the script as an object whose field a is 1, and the empty text
        // became a call with no argument.
        Assert.Equal("1|none", f.Eval("got.join('|')"));
    }

    [Fact]
    public void AScriptsOnNativeBack_ReceivesWhatTheJavaSideSends_AfterTheScriptAskedForIt()
    {
        using var launcher = new LauncherFixture();
        var world = launcher.Bundles.World;
        world.Scene.Create("NativeBridge").AddComponent<native_callback_scritp>();
        world.Java.DefineClass(PlatformClass.platformname).DefineMethod("login", (Action<object?[]>)(a =>
        {
            // The script's argument is at index 1 because the callback takes index 0.
            var user = (string)a[1]!;
            // The message is sent from another thread while the script is still inside its login
            // call, and the Join makes sure it is sent before that call returns.
            var java = new Thread(() => world.Java.SendMessage("NativeBridge", "on_native_back", "{\"user\":\"" + user + "\",\"token\":7}"));
            java.Start();
            Assert.True(java.Join(TimeSpan.FromSeconds(10)));
        }));
        // The global handler is assigned when the module loads, before init asks for the login, so
        // it is in place when the answer comes.
        launcher.Pack(("bootstrap", """
            globalThis.got = [];
            globalThis.on_native_back = m => got.push(m.user + ':' + m.token);
            exports.init = () => TsBridge.PlatformClass.Instance.CallWithBack('login', 'ann', null, null);
            """));

        launcher.Start();
        world.Step();

        Assert.Equal("ann:7", launcher.Eval("got.join('|')"));
    }
}
