/*
 * Runs short script snippets against the Tamber.Engine classes and compares what comes back as
 * text. Two tables drive most of it: Cases holds snippets with their results, and Errors holds
 * misuse with a fragment of the expected message. The remaining tests cover what a single snippet
 * cannot show, such as host settings, destruction that takes a frame, declarations, clips made by
 * the host and HTTP answers. They share one ScriptFixture, which supplies the script environment
 * and the world that the tests step by hand.
 */
using System.Collections.Concurrent;
using Microsoft.ClearScript;
using Tamber.Platform.Audio;
using Tamber.Platform.Storage;
using Tamber.Shell.Script;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Script;

/// <summary>The engine's platform classes as the scripts use them, on a headless World.</summary>
public sealed class PlatformBindingTests : IDisposable
{
    /// <summary>
    /// Put before a snippet so that it can write E.Vector2 for Tamber.Engine.Vector2.
    /// </summary>
    private const string Prelude = "const E = Tamber.Engine; ";

    /// <summary>
    /// xUnit creates the class anew for each test and each table row, so a row starts with its own
    /// fixture; the rows that expect a frameCount of 0 or find an object by name rely on that.
    /// </summary>
    private readonly ScriptFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The snippet becomes the body of an arrow function, so it can use return and its constants
    /// stay local to the call. String() turns the result into text, so a length of 5 is compared as
    /// "5".
    /// </summary>
    private string? Run(string code) => (string?)_f.Eval("String((() => { " + Prelude + code + " })())");

    /// <summary>
    /// Each row is a snippet and the text it must return. Most rows collect several values in an
    /// array and join them, and join writes null as nothing. So "0,false,true," ends in a comma
    /// because find returns no object for the inactive 'a', and the two commas in "0,,true" stand
    /// around a sprite that was not set. Values such as "rgba(1, 0, 0, 1)" bring commas of their
    /// own.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Vectors and colour cross by value: edits of a copy never reach the host, and a host value never follows the script's object.
        { "return new E.Vector2(1, 2).add(new E.Vector2(3, 4)).toString()", "(4, 6)" },
        { "return new E.Vector2(5, 1).subtract(new E.Vector2(1, 1)).scale(0.5).toString()", "(2, 0)" },
        { "return new E.Vector3(3, 4, 0).length", "5" },
        { "const v = new E.Vector3(1, 2, 3); const c = v.clone(); c.z = 9; return v.z + ',' + v.equals(new E.Vector3(1, 2, 3))", "3,true" },
        { "const o = new E.SceneObject('o'); const p = o.localPosition; p.x = 9; return o.localPosition.x", "0" },
        { "const o = new E.SceneObject('o'); const p = new E.Vector3(1, 2, 3); o.localPosition = p; p.x = 7; return o.localPosition.toString()", "(1, 2, 3)" },
        { "return new E.Color(1, 0, 0).toString() + ' ' + E.Color.white.equals(new E.Color(1, 1, 1, 1))", "rgba(1, 0, 0, 1) true" },
        // Scene objects and components.
        { "const a = new E.SceneObject('a'); const b = new E.SceneObject('b'); b.parent = a; return [a.childCount, a.find('b') === b, a.getChild(0).name, b.parent.name, E.SceneObject.find('b') === b].join()", "1,true,b,a,true" },
        { "const a = new E.SceneObject('a'); a.active = false; const b = new E.SceneObject('b'); b.parent = a; b.parent = null; return [a.childCount, a.activeInHierarchy, b.activeInHierarchy, E.SceneObject.find('a')].join()", "0,false,true," },
        { "const s = new E.SceneObject('s').addComponent('SoundSource'); s.volume = 0.5; s.loop = true; return [s.volume, s.loop, s.isPlaying, s.enabled, s.sceneObject.name, s.sceneObject.getComponent('SoundSource') === s].join()", "0.5,true,false,true,s,true" },
        // Scene drawables: sprites, text and cameras, by kind name.
        { "const o = new E.SceneObject('o'); o.localRotation = 30; const s = o.addComponent('SpriteView'); s.texture = new E.Texture(4, 2); s.flipX = true; s.sortOrder = -3; return [o.localRotation, s.texture.width, s.flipX, s.flipY, s.sortOrder, s.sortLayer, s.sprite, o.getComponent('SpriteView') === s].join()", "30,4,true,false,-3,0,,true" },
        { "const t = new E.SceneObject('t').addComponent('TextView'); t.text = 'hi'; t.size = 10; t.sortLayer = 2; return [t.text, t.size, t.font, t.sortLayer, t.color.toString()].join()", "hi,10,,2,rgba(1, 1, 1, 1)" },
        { "const c = new E.SceneObject('c').addComponent('SceneCamera'); c.zoom = 2; c.target = new E.RenderTexture(8, 8); return [c.zoom, c.target.width, c.sceneObject.getComponent('SpriteView')].join()", "2,8," },
        // Textures.
        { "const t = new E.Texture(2, 1); t.name = 'pic'; t.setPixel(1, 0, new E.Color(1, 0, 0, 1)); t.apply(); return [t.name, t.width, t.height, t.getPixel(1, 0).toString(), t.getPixel(0, 0).a].join()", "pic,2,1,rgba(1, 0, 0, 1),0" },
        // Application and screen.
        { "E.App.targetFrameRate = 30; return [E.App.platform, E.App.targetFrameRate, E.App.frameCount].join()", "desktop,30,0" },
        { "return [E.Display.width, E.Display.height, E.Display.dpi, E.Display.orientation].join()", "720,1280,96,portrait" },
        // Text files of the data folder, replaced whole at each flush.
        { "const w = new E.TextFileWriter('saves/a.txt', false); w.writeLine('one'); w.write('two'); w.close(); const r = new E.TextFileReader('saves/a.txt'); const l = [r.readLine(), r.readLine(), r.readLine(), r.endOfStream]; r.close(); return JSON.stringify(l)", "[\"one\",\"two\",null,true]" },
        { "let w = new E.TextFileWriter('b.txt', false); w.write('x'); w.close(); w = new E.TextFileWriter('b.txt', true); w.write('y'); w.flush(); w.write('z'); w.close(); w.close(); const r = new E.TextFileReader('b.txt'); const t = r.readToEnd(); r.close(); return t", "xyz" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MainMembers_WorkFromScripts(string code, string expected) => Assert.Equal(expected, Run(code));

    /// <summary>
    /// Each row is a faulty snippet and a part of the message it must raise. The match is by
    /// containment, so a row may stop before a detail that can vary: the component row names just
    /// the first known kind, and the Infinity row leaves out how the number is written. In the last
    /// row the first send must not throw, even though nothing is expected to answer at that
    /// address; it is the second send that is refused.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "new E.Vector2(1, 2).add(5)", "invalid arguments to add" },
        { "new E.Vector2(1, 2).add(null)", "invalid arguments to add" },
        { "new E.Vector2(1, 2).x = 'far'", "x expects a number, not a string" },
        { "new E.SceneObject('o').localPosition = 5", "localPosition expects a Tamber.Engine.Vector3, not a number" },
        { "new E.SceneObject('o').localScale = null", "localScale expects a Tamber.Engine.Vector3, not null" },
        { "new E.SceneObject('o').localPosition = new E.Vector2(1, 2)", "localPosition expects a Tamber.Engine.Vector3, not a Vector2Value" },
        { "new E.SceneObject('o').active = 1", "active expects a boolean, not a number" },
        { "new E.SceneObject('o').getChild(0)", "'o' has no child 0: it has 0 children" },
        { "new E.SceneObject('o').getChild('first')", "invalid arguments to getChild" },
        { "new E.SceneObject('o').addComponent('Rocket')", "No component kind 'Rocket'; known kinds: SoundSource" },
        { "new E.SceneObject('o').addComponent()", "invalid arguments to addComponent" },
        { "new E.SceneObject('o').addComponent('SoundSource').clip = new E.Texture(1, 1)", "clip expects a Tamber.Engine.SoundClip, not a Texture" },
        { "new E.SceneObject('o').addComponent('SpriteView').sortOrder = 1.5", "sortOrder must be a whole number, not 1.5" },
        { "new E.SceneObject('o').addComponent('SpriteView').texture = new E.Color(1, 1, 1)", "texture expects a Tamber.Engine.Texture" },
        { "new E.SceneObject('o').addComponent('TextView').size = 0", "size must be a finite number above 0, not 0" },
        { "new E.SceneObject('o').addComponent('SceneCamera').zoom = 0", "A camera's zoom must be a finite number above 0, not 0." },
        { "new E.SceneObject('o').localRotation = Infinity", "localRotation must be a finite number, not " },
        { "const a = new E.SceneObject('a'); a.parent = a", "Cannot parent 'a' under its own descendant 'a'" },
        { "new E.Texture(0, 5)", "sides must be from 1 to 8192 pixels, not 0x5" },
        { "new E.Texture(9000, 1)", "sides must be from 1 to 8192 pixels" },
        { "new E.Texture(2, 1).getPixel(5, 0)", "Pixel (5, 0) is outside texture '' of 2x1" },
        { "new E.Texture(2, 1).setPixel(0, 0, 'red')", "invalid arguments to setPixel" },
        { "E.App.targetFrameRate = 'fast'", "targetFrameRate expects a number, not a string" },
        { "E.App.targetFrameRate = 0", "targetFrameRate must be a whole number of frames a second or -1, not 0" },
        { "E.App.quit(1)", "invalid arguments to quit" },
        { "new E.TextFileReader('../outside.txt')", "File name '../outside.txt' is refused (\"..\" segment)" },
        { "new E.TextFileWriter('/tmp/x.txt', false)", "File name '/tmp/x.txt' is refused (rooted path)" },
        { "new E.TextFileReader(null)", "File name '' is refused (empty name)" },
        { "new E.TextFileReader('missing.txt')", "missing.txt" },
        { "new E.HttpRequest(null)", "Value cannot be null. (Parameter 'url')" },
        { "new E.HttpRequest('http://127.0.0.1:1/').timeout = -1", "timeout must be a whole number of seconds from 0, not -1" },
        { "const q = new E.HttpRequest('http://127.0.0.1:1/'); q.send(); q.send()", "The request for http://127.0.0.1:1/ has already been sent" },
    };

    [Fact]
    public void ScriptSettingsAreSavedInTheSettingsStoreApartFromTheShellsKeys()
    {
        var settings = _f.Bundles.World.Settings;
        // Written through the host, without the prefix that script keys get, so the script below
        // must not see it and falls back to 'unset'.
        settings.SetString("useLog", "true");

        // setInt drops the fraction, so 7.9 is read back as 7. The missing key 'none' gives the
        // default 5.
        Assert.Equal("7,ann,5,true,unset", Run("const S = E.Settings; S.setInt('best', 7.9); S.setString('name', 'ann'); S.save(); "
            + "return [S.getInt('best', 0), S.getString('name', ''), S.getInt('none', 5), S.hasKey('best'), S.getString('useLog', 'unset')].join()"));
        // The host finds the script's 'best' under "script.best", which is what keeps the two sets
        // of keys apart.
        Assert.Equal(7, settings.GetInt("script.best"));
        // Reading the file itself shows that S.save() wrote the value to disk and not just to
        // memory.
        Assert.Contains("\"script.name\":\"ann\"", File.ReadAllText(settings.FilePath), StringComparison.Ordinal);
        Assert.Contains("a settings key must be a non-empty string", _f.ErrorOf(Prelude + "E.Settings.getInt('', 0)"));
    }

    [Theory]
    [MemberData(nameof(Errors))]
    public void BadArguments_EndInAScriptErrorThatSaysWhy(string code, string error)
    {
        var message = _f.ErrorOf(Prelude + code);
        // ErrorOf gives null when the snippet raises nothing, so this separates a missing error
        // from one with the wrong text.
        Assert.NotNull(message);
        Assert.Contains(error, message);
    }

    [Theory]
    [InlineData("o.name", "Scene object 'gone' has been destroyed")]
    [InlineData("o.localPosition = new E.Vector3(0, 0, 0)", "Scene object 'gone' has been destroyed")]
    [InlineData("o.addComponent('SoundSource')", "Scene object 'gone' has been destroyed")]
    [InlineData("s.volume", "SoundSource of 'gone' has been destroyed")]
    [InlineData("t.width", "Texture 'pic' has been destroyed")]
    [InlineData("r.readLine()", "The reader of")]
    [InlineData("w.write('late')", "The writer of")]
    public void ObjectsUsedAfterDestroyOrClose_EndInAScriptError(string use, string error)
    {
        // The objects are put on globalThis because the later snippets run separately and could
        // not reach local constants. The writer is closed before the reader opens d.txt, so the
        // file exists by then.
        Run("""
            globalThis.o = new E.SceneObject('gone'); globalThis.s = o.addComponent('SoundSource');
            globalThis.t = new E.Texture(1, 1); t.name = 'pic'; t.destroy();
            const w0 = new E.TextFileWriter('d.txt', false); w0.close(); globalThis.w = w0;
            globalThis.r = new E.TextFileReader('d.txt'); r.close();
            o.destroy();
            """);
        // Destroying a scene object takes effect at the next step: right after o.destroy() the
        // name can still be read. Without the step below, the rows for o and s would find live
        // objects.
        Assert.Null(_f.ErrorOf("o.name"));
        _f.Bundles.World.Step();

        // The sound source was never destroyed by itself; it goes with the scene object that owns
        // it.
        Assert.Equal(true, _f.Eval("o.isDestroyed && s.isDestroyed && t.isDestroyed"));
        Assert.Contains(error, _f.ErrorOf(Prelude + use));
    }

    [Fact]
    public void EveryPlatformClass_IsDocumentedInTheDeclarations()
    {
        var units = AutoStaticCodeRegister.Bindings.Where(b => b.FullName.StartsWith("Tamber.Engine.", StringComparison.Ordinal)).Select(b => b.Build()).ToList();
        var text = Platform.Scripting.Bindings.TypeScriptDeclarations.Write(AutoStaticCodeRegister.Bindings);

        // Assert.All passes on an empty list, so without this check a changed name prefix would
        // make the test succeed while checking nothing.
        Assert.NotEmpty(units);
        Assert.All(units, u => Assert.False(string.IsNullOrEmpty(u.Doc), u.FullName + " has no summary"));
        // The match includes the indentation and the line break, so a change in how the
        // declarations are laid out also fails here.
        Assert.Contains("        /** Alpha is 1 when left out. */\n        constructor(r: number, g: number, b: number, a: number);", text);
    }

    [Fact]
    public void AClipFromTheHost_ReadsAsItsMembers()
    {
        // 16000 samples over 2 channels are 8000 per channel, which at 8000 a second last 1
        // second, the length expected below.
        var clip = new SoundClip(new float[16000], 2, 8000) { Name = "beep" };
        // The snippet returns a function, which the host then calls with the clip as its argument,
        // so the clip needs no script constructor.
        var read = (ScriptObject)_f.Eval("(c => [c.name, c.length, c.channels, c.frequency].join())")!;

        Assert.Equal("beep,1,2,8000", read.InvokeAsFunction(_f.Env.Bind(clip)));
        clip.Destroy();
        // The same function is called again on the destroyed clip, and the host's refusal must
        // arrive as a script engine exception.
        Assert.Contains("SoundClip 'beep' has been destroyed", Assert.ThrowsAny<ScriptEngineException>(() => read.InvokeAsFunction(_f.Env.Bind(clip))).Message);
    }

    [Fact]
    public void AnHttpRequest_AnswersOnTheMainThreadInTheFrameAfterItEnds()
    {
        // Holds back both answers until the test has seen an unfinished request. It is declared
        // before the server, so it is disposed after it, while the server's handler may still be
        // waiting on it.
        using var gate = new ManualResetEventSlim();
        var answers = new ConcurrentDictionary<string, LoopbackResponse>
        {
            ["/hello"] = LoopbackResponse.Ok("hello"),
            ["/none"] = new(404, []),
        };
        using var server = new LoopbackHttpServer(target =>
        {
            // The wait has a limit, so a test that fails before gate.Set() does not block the
            // handler for good.
            gate.Wait(Wait.Limit);
            return answers[target];
        });
        // With two dollar signs, single braces belong to the script and double ones insert a host
        // value. Both requests share the loop, so pending ends up as the operation for 'none'.
        Run($$"""
            globalThis.results = {};
            for (const name of ['hello', 'none']) {
                const request = new E.HttpRequest('{{server.BaseUrl}}' + name);
                request.timeout = 5;
                const op = request.send();
                op.onDone(() => results[name] = [op.statusCode, op.text, op.error === null, op.bytes.byteLength, op.progress].join('|'));
                globalThis.pending = op;
            }
            """);
        Assert.Contains("has not finished yet", _f.ErrorOf("pending.text"));

        gate.Set();
        // The test steps frames until both onDone callbacks have filled results, since the answers
        // are handed over by the world's steps.
        _f.Bundles.StepUntil(() => (int)_f.Eval("Object.keys(results).length")! == 2, "both answers");

        // The parts are the status, the text, whether error is null, the five bytes of "hello" and
        // the finished progress of 1.
        Assert.Equal("200|hello|true|5|1", _f.Eval("results.hello"));
        // A 404 still completes and calls onDone with progress 1, but its error is set, so the
        // third part is false.
        Assert.StartsWith("404||false|0|1", (string)_f.Eval("results.none")!);
        Assert.Contains("HTTP 404", (string)_f.Eval("pending.error")!);
    }
}
