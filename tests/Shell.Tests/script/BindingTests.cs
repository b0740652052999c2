/*
 * Runs short JavaScript snippets against the script environment and compares what they return with
 * what the C# classes return when called directly. Each test drives one ScriptFixture: Eval gives
 * a snippet's result, and ErrorOf gives the error text, or null when nothing failed. Names a
 * snippet declares stay visible to later snippets of the same test, so some tests build up state
 * over several calls. Several tests also read a host singleton from C#, which shows whether the
 * script call reached that object or left it alone.
 */
using Tamber.Shell.Bundles;
using Tamber.Shell.Config;
using Tamber.Shell.Resources;
using Tamber.Shell.Script;

namespace Tamber.Shell.Tests.Script;

public sealed class BindingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the environment, its built
    /// classes and its script globals start afresh each time and are disposed afterwards.
    /// </summary>
    private readonly ScriptFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Units_AreBuiltOnFirstTouch_AndNeverForAClassTheScriptsDoNotUse()
    {
        // Registering a class and building it are separate steps: all bindings are registered up
        // front, yet none is built until a script names it.
        Assert.Empty(_f.Env.BuiltClasses);
        Assert.Equal(AutoStaticCodeRegister.Bindings.Count, _f.Env.RegisteredClasses.Count);

        _f.Eval("Tamber.AssetNameTool.GetAssetName('ui/Bag.ab')");

        Assert.Equal(["Tamber.AssetNameTool"], _f.Env.BuiltClasses);
    }

    [Fact]
    public void LoadRes_SelectsItsSignature_ByCountThenKind()
    {
        // The four refusals cover one argument where at least two are needed, a string in the
        // boolean's place, a number in the callback's place, and five arguments where four is the
        // longest accepted form here.
        Assert.Equal("invalid arguments to LoadRes", _f.ErrorOf("Tamber.ResManager.Instance.LoadRes('a.ab')"));
        Assert.Equal("invalid arguments to LoadRes", _f.ErrorOf("Tamber.ResManager.Instance.LoadRes('a.ab', null, 'yes')"));
        Assert.Equal("invalid arguments to LoadRes", _f.ErrorOf("Tamber.ResManager.Instance.LoadRes('a.ab', 5)"));
        Assert.Equal("invalid arguments to LoadRes", _f.ErrorOf("Tamber.ResManager.Instance.LoadRes('a.ab', null, true, -1, 0)"));
        // Null and undefined both pass as the callback, and the fourth argument accepts a fraction
        // such as 3.7.
        Assert.Null(_f.ErrorOf("Tamber.ResManager.Instance.LoadRes('a.ab', null)"));
        Assert.Null(_f.ErrorOf("Tamber.ResManager.Instance.LoadRes('b.ab', () => {}, false)"));
        Assert.Null(_f.ErrorOf("Tamber.ResManager.Instance.LoadRes('c.ab', undefined, true, 3.7)"));
        // The three accepted calls use three different names, so they leave three entries between
        // the two collections, however far each load has come by now.
        Assert.Equal(3, ResManager.Instance.Pending.Count + ResManager.Instance.Loaded.Count);
    }

    [Fact]
    public void LoadRes_WithTwoArguments_LoadsAsynchronouslyWithTheDefaultKind_AndCallsBack()
    {
        // The bundle must be in the package before the script asks for it. The result goes to a
        // global because the callback runs in a later step, after this Eval has returned.
        _f.Bundles.InPackage("hello.ab", Tamber.Shell.Tests.Bundles.BundleFixture.Bundle(("hello", "hi there")));
        _f.Eval("globalThis.got = null; Tamber.ResManager.Instance.LoadRes('hello.ab', url => { got = url + ':' + Tamber.ResManager.Instance.GetRes(url).Text; })");

        // A script null arrives as a C# null, so the wait ends once the callback has replaced the
        // initial value.
        _f.Bundles.StepUntil(() => _f.Eval("got") != null, "the load callback");

        Assert.Equal("hello.ab:hi there", _f.Eval("got"));
    }

    [Theory]
    [InlineData("Tamber.PathUtil.GetUpdateABPath('a', 'b')", "invalid arguments to GetUpdateABPath")]
    [InlineData("Tamber.PathUtil.GetForceABPath(3)", "invalid arguments to GetForceABPath")]
    [InlineData("Tamber.PathUtil.GetABPath()", "invalid arguments to GetABPath")]
    [InlineData("Tamber.PathUtil.GetABPath('a', 'b')", "invalid arguments to GetABPath")]
    [InlineData("new Tamber.UiResLoader().Dispose(1)", "invalid arguments to Dispose")]
    public void ValidatedMembers_RefuseOtherArguments_WithTheirExactText(string code, string error) => Assert.Equal(error, _f.ErrorOf(code));

    [Fact]
    public void PathUtil_FolderFunctions_GiveTheFolderWithoutAName_AndConstantsReadAsThemselves()
    {
        Assert.Equal(PathUtil.GetUpdateABPath(), _f.Eval("Tamber.PathUtil.GetUpdateABPath()"));
        Assert.Equal(PathUtil.GetForceABPath("x.jb"), _f.Eval("Tamber.PathUtil.GetForceABPath('x.jb')"));
        Assert.Equal(PathUtil.GetABPath("x", true), _f.Eval("Tamber.PathUtil.GetABPath('x', true)"));
        // Joining the constants with '|' lets one comparison check the value of each and pinpoints
        // the one that differs.
        Assert.Equal(".ab|.bytes|.jb|.cb|bundlejs.jb|bundleconfig.cb|LocalConfig.json|.lua_bytes|.bean_bytes|_important.json|buildInResList.json", _f.Eval(
            "const P = Tamber.PathUtil; [P.abSuffix, P.bytesSuffix, P.jsSuffix, P.confSuffix, P.packedJsName, P.packedConfigName, P.BuildInVersionConfigName, P.luaSuffix, P.beanSuffix, P.updatedConfName, P.BuildInFileListName].join('|')"));
        // Unlike a constant, fontName takes an assignment, and the script's write must reach the
        // static C# member rather than a copy on the script side.
        _f.Eval("Tamber.PathUtil.fontName = 'other.ttf'");
        Assert.Equal("other.ttf", PathUtil.fontName);
    }

    [Fact]
    public void UiResLoader_DisposeWithAnArgument_DisposesNothing()
    {
        // The delegate shape has to be declared before Eval can turn the arrow function into a
        // Func. Calling that Func hands the C# side the very loader the script holds, so
        // IsDisposed can be read directly.
        _f.Env.DeclareCallback<Func<UiResLoader>>();
        var loader = _f.Env.Eval<Func<UiResLoader>>("globalThis.loader = new Tamber.UiResLoader(); () => loader", "test")!();

        // The argument check must come before the host call: after the refusal the loader is still
        // live, and the call without arguments then disposes it.
        Assert.Equal("invalid arguments to Dispose", _f.ErrorOf("loader.Dispose(true)"));
        Assert.False(loader.IsDisposed);
        Assert.Null(_f.ErrorOf("loader.Dispose()"));
        Assert.True(loader.IsDisposed);
    }

    [Fact]
    public void AHostException_ReachesTheScript_AsTheHostExceptionText()
    {
        // No music channel is bound here, so the host method itself throws. The script sees "C#
        // Exception:", the message, then ",stack:" and the stack trace.
        var text = _f.ErrorOf("Tamber.TsReflectDefine.Instance.turnOnMusic(true)")!;

        Assert.StartsWith("C# Exception:The music channel is not bound", text);
        Assert.Contains(",stack:", text);
        // The text is cut at ",stack:" before the search, so the class name has to occur in the
        // trace and not merely in the message.
        Assert.Contains("TsReflectDefine", text[text.IndexOf(",stack:", StringComparison.Ordinal)..]);
    }

    /// <summary>
    /// These classes are used through static members, yet scripts may still write new on them. Each
    /// new must give a distinct, non-null object, hence "object true true".
    /// </summary>
    [Theory]
    [InlineData("Tamber.UiPackageUtil")]
    [InlineData("Tamber.PackedResTool")]
    [InlineData("Tamber.Utils")]
    [InlineData("Tamber.PathUtil")]
    [InlineData("Tamber.AssetNameTool")]
    public void StaticClasses_MakeAFreshHostObjectWithNew(string cls) =>
        Assert.Equal("object true true", _f.Eval($"const a = new {cls}(), b = new {cls}(); [typeof a, a !== b, a !== null].join(' ')"));

    [Fact]
    public void AnInstanceMethod_ActsOnItsCallTimeThis()
    {
        Assert.Equal("http://a|http://b", _f.Eval("""
            const a = Tamber.TsReflectDefine.Instance, b = new Tamber.TsReflectDefine();
            a.setDebuggerCallBack('1', 'http://a');
            Reflect.apply(a.setDebuggerCallBack, b, ['1', 'http://b']);
            a.loginUrl + '|' + b.loginUrl
            """));
        Assert.Equal("http://a", TsReflectDefine.Instance.loginUrl);
        // Two managers share one function object for IsLoaded. The function therefore cannot
        // remember its owner and has to find the target from this at each call.
        Assert.Equal(true, _f.Eval("Tamber.ResManager.Instance.IsLoaded === new Tamber.ResManager().IsLoaded"));
    }

    /// <summary>
    /// The cases give a plain object, no receiver at all, or a host object of another class as
    /// this. Each must fail in the same way instead of falling back to the singleton.
    /// </summary>
    [Theory]
    [InlineData("Tamber.ResManager.Instance.IsLoaded.call({}, 'a.ab')")]
    [InlineData("const plain = { IsLoaded: Tamber.ResManager.Instance.IsLoaded }; plain.IsLoaded('a.ab')")]
    [InlineData("const f = Tamber.ResManager.Instance.IsLoaded; f('a.ab')")]
    [InlineData("Tamber.ResManager.Instance.IsLoaded.call(Tamber.TsReflectDefine.Instance, 'a.ab')")]
    [InlineData("Tamber.ResManager.Instance.LoadRes.call(Tamber.TsReflectDefine.Instance, 'a.ab', null)")]
    [InlineData("new Tamber.UiResLoader().Dispose.call(Tamber.ResManager.Instance)")]
    public void AMethodCalledOnNoHostObjectOfItsClass_EndsInTheNullReferenceText(string code)
    {
        var text = _f.ErrorOf(code)!;

        // The expected message is taken from a new exception because the runtime's own text can
        // depend on the language in use.
        Assert.StartsWith("C# Exception:" + new NullReferenceException().Message + ",stack:", text);
        // The LoadRes case passes valid arguments, so an empty Pending shows that the wrong
        // receiver did not start a load on the singleton.
        Assert.Empty(ResManager.Instance.Pending);
    }

    /// <summary>
    /// Static functions need no receiver: null, undefined, a bound null and spread arguments must
    /// all give the same name as the direct C# call.
    /// </summary>
    [Theory]
    [InlineData("Tamber.AssetNameTool.GetAssetName.call(null, 'ui/Bag.ab')")]
    [InlineData("Tamber.AssetNameTool.GetAssetName.apply(undefined, ['ui/Bag.ab'])")]
    [InlineData("Tamber.AssetNameTool.GetAssetName.bind(null, 'ui/Bag.ab')()")]
    [InlineData("((...args) => Tamber.AssetNameTool.GetAssetName(...args))('ui/Bag.ab')")]
    public void StaticFunctions_AreCallableAsFunctionsAre(string code) => Assert.Equal(AssetNameTool.GetAssetName("ui/Bag.ab"), _f.Eval(code));

    [Fact]
    public void HostFunctions_InheritFromFunctionPrototype_SoCallApplyAndBindWork()
    {
        // Host classes and functions need Function.prototype as their direct prototype, since that
        // is where scripts find call, apply and bind.
        Assert.Equal(true, _f.Eval("""
            const m = Tamber.ResManager.Instance;
            [Tamber.ResManager, Tamber.AssetNameTool.GetAssetName, m.IsLoaded, Tamber.PathUtil]
                .every(f => typeof f === 'function' && f instanceof Function && Object.getPrototypeOf(f) === Function.prototype)
            """));
        // The m used here was declared by the snippet before and is the same manager as r. No
        // bundle was loaded, so both IsLoaded calls give false, and the bound getter reads back
        // the 60 just set.
        Assert.Equal("false false 60", _f.Eval("""
            const r = Tamber.ResManager.Instance, t = Tamber.TsReflectDefine.Instance;
            t.setTargetFrameRate(60);
            [r.IsLoaded.call(m, 'a.ab'), m.IsLoaded.apply(m, ['a.ab']), t.getTargetFrameRate.bind(t)()].join(' ')
            """));
        // Calling the class function without new is allowed as well, and what it gives is not the
        // singleton.
        Assert.Equal(true, _f.Eval("Tamber.ResManager.call(undefined) !== Tamber.ResManager.Instance"));
    }

    [Fact]
    public void AColourArrayElement_IsSetAndReadAsAColourValue_AndBadIndicesAreRefused()
    {
        // A colour made from three numbers gets alpha 1, while the element that was never set
        // reads as all zeros.
        Assert.Equal("rgba(1, 0.5, 0, 1) rgba(0, 0, 0, 0) 2", _f.Eval("""
            const arr = Tamber.TsReflectDefine.Instance.GetColorArray(2);
            arr.set(0, new Tamber.Engine.Color(1, 0.5, 0));
            [arr.get(0).toString(), arr.get(1).toString(), arr.Length].join(' ')
            """));
        // get returns a copy, so setting r on it changes nothing in the array. Element 1 therefore
        // receives red 1 from element 0, and clearing takes its alpha to 0 but leaves red, which
        // gives "1 0".
        Assert.Equal("1 0", _f.Eval("arr.get(0).r = 0; arr.set(1, arr.get(0)); Tamber.TsReflectDefine.Instance.ClearColorArray(arr); arr.get(1).r + ' ' + arr.get(1).a"));
        // The three refusals are a value of the wrong kind, a fractional index, and index 2 in an
        // array of length 2, where the last valid index is 1.
        Assert.StartsWith("C# Exception:set expects a Tamber.Engine.Color", _f.ErrorOf("arr.set(0, 'red')"));
        Assert.StartsWith("C# Exception:index must be a whole number, not 0.5", _f.ErrorOf("arr.set(0.5, Tamber.Engine.Color.white)"));
        Assert.StartsWith("C# Exception:" + new IndexOutOfRangeException().Message, _f.ErrorOf("arr.set(2, Tamber.Engine.Color.white)"));
    }

    [Fact]
    public void ANewManager_IsSeparateFromTheSingleton_AndHostObjectsKeepTheirIdentity()
    {
        // Reading Instance twice must give the same script object, or scripts could not compare
        // host objects with ===.
        Assert.Equal(true, _f.Eval("Tamber.ResManager.Instance === Tamber.ResManager.Instance"));
        Assert.Equal(false, _f.Eval("new Tamber.ResManager() === Tamber.ResManager.Instance"));
        Assert.Equal(false, _f.Eval("new Tamber.TsReflectDefine() === Tamber.TsReflectDefine.Instance"));
    }

    [Fact]
    public void UnvalidatedMembers_ConvertWrongKinds_ToTheKindsDefault()
    {
        // No argument check guards this member, so the number 12 is converted to the text "12" and
        // the call goes through.
        Assert.Equal(AssetNameTool.GetAssetName("12"), _f.Eval("Tamber.AssetNameTool.GetAssetName(12)"));
        // JavaScript does the joining before the call, so the host receives the string
        // 'undefined.ab', a name that was never loaded.
        Assert.Equal(false, _f.Eval("Tamber.ResManager.Instance.IsLoaded(undefined + '.ab')"));
    }

    [Fact]
    public void Utils_ArrayBuffersRoundTrip_AndNullGivesNull()
    {
        // The shape is declared first so that the arrow function converts to a delegate and C# can
        // pass a byte array in and get the script's buffer back.
        _f.Env.DeclareCallback<Func<byte[], object>>();
        var toBuffer = _f.Env.Eval<Func<byte[], object>>("bytes => Tamber.Utils.GetArrayBuffer(bytes)", "test")!;
        var buffer = toBuffer([9, 8, 7]);

        Assert.Equal(new byte[] { 9, 8, 7 }, Platform.Scripting.ScriptEnvironment.ToBytes(buffer));
        Assert.Equal(new byte[] { 1, 2 }, _f.Eval("Tamber.Utils.GetBytes(new Uint8Array([1, 2]).buffer)"));
        // The same bytes go from script to host and back within one expression, so both
        // conversions have to keep their order and length.
        Assert.Equal("9,8,7", _f.Eval("new Uint8Array(Tamber.Utils.GetArrayBuffer(Tamber.Utils.GetBytes(new Uint8Array([9, 8, 7]).buffer))).join(',')"));
        Assert.Null(_f.Eval("Tamber.Utils.GetBytes(null)"));
    }

    [Fact]
    public void HugeValues_CrossTheBoundary()
    {
        // The length is read from the host array, so 67,108,864 bytes have to cross the boundary
        // complete. The next check does the same for a string of ten million characters.
        Assert.Equal(64 * 1024 * 1024, _f.Eval("Tamber.Utils.GetBytes(new Uint8Array(64 * 1024 * 1024).fill(7).buffer).Length"));
        Assert.Equal(AssetNameTool.GetAssetName(new string('a', 10_000_000) + ".ab"), _f.Eval("Tamber.AssetNameTool.GetAssetName('a'.repeat(10000000) + '.ab')"));
    }

    [Fact]
    public void UiPackageUtil_GivesAHostList_NotAScriptArray()
    {
        // The result is a host list, so scripts must read Count on it and cannot rely on array
        // behaviour. An unknown name gives an empty list, not null.
        Assert.Equal(false, _f.Eval("Array.isArray(Tamber.UiPackageUtil.GetItemRes('none', 'none'))"));
        Assert.Equal(0, _f.Eval("Tamber.UiPackageUtil.GetItemRes('none', 'none').Count"));
    }

    [Fact]
    public void AScriptThrowingInsideAHostCallback_ReachesTheCallingScript_OrIsReportedWhenTheHostCalls()
    {
        // Here a script calls the host, which calls back into the script, so the error travels
        // through the host method to the outer script.
        Assert.Contains("in escape", _f.ErrorOf("Tamber.TsReflectDefine.Instance.AddEscapeAction(() => { throw new Error('in escape'); }); Tamber.TsReflectDefine.Instance.RunEscapeAction()"));

        // The same action is now run from C#. No script is there to receive the error, so it has
        // to turn up among the reported ones.
        TsReflectDefine.Instance.RunEscapeAction();

        Assert.Contains(_f.Reported, r => r.Contains("in escape"));
    }
}
