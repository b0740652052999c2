/*
 * Runs scripts against tweens, transitions, controllers, asset archives, skeleton animations,
 * video clips and the immediate GUI, and checks what they answer as strings. The constructor adds
 * a transition named pop to the view and writes an archive into the World's data folder; many
 * scripts rely on one or the other. Timed tests start something in one Run, step the World in
 * fixed frames and read the result in a second Run, so what the two share lives on globalThis. The
 * other tables run one script per row and compare its answer or its error message.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Gui;
using Tamber.Platform.Input;
using Tamber.Platform.Storage;
using Tamber.Platform.Ui.Tweens;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Script;

/// <summary>Tweens, transitions, controllers, bundles, skeletons, video and the GUI utility as the scripts use them, on a headless World.</summary>
public sealed class UiMotionBindingTests : IDisposable
{
    /// <summary>
    /// The fixture's Run and ErrorOf put their own const U in front of this, so the scripts see
    /// both U and E.
    /// </summary>
    private const string Prelude = "const E = Tamber.Engine; ";
    /// <summary>
    /// Seconds per frame. A change here can move expected values, for instance the number of
    /// onUpdate calls in Timed.
    /// </summary>
    private const double Frame = 0.05;

    /// <summary>A skeleton's JSON export: "idle" lasts 1.5 s (its latest key), "run" 0.5 s.</summary>
    private const string SkeletonJson = """{"skeleton":{"exporter":"x"},"bones":[{"name":"root"}],"animations":{"idle":{"bones":{"root":{"rotate":[{"time":0},{"time":1.5,"angle":9}]}}},"run":{"slots":{"s":{"color":[{"time":0.5}]}}}}}""";

    private readonly UiScriptFixture _f = new();

    public UiMotionBindingTests()
    {
        // The first item fades bg from 0 to 1 in the first 0.5 s. The second names no child and so
        // moves the view itself, from where it stands to 40, between 0.5 s and 1 s. At 0.75 s that
        // gives alpha 1 and x 20.
        _f.View.AddTransition("pop",
        [
            new("bg", UiTweenProperty.Alpha, 0, 0.5f, UiEase.Linear, new UiTweenValue(0), new UiTweenValue(1)),
            new(null, UiTweenProperty.X, 0.5f, 0.5f, UiEase.Linear, null, new UiTweenValue(40)),
        ]);
        // The order and number of these assets are part of the tests: getAssetName lists pic,
        // hero, packed, intro, trailer, and asset 9 is refused with "it has 5". The data of packed
        // is not JSON, and the length of trailer is not known before it plays.
        var archive = TestArchives.Build(
            new Texture(2, 2, new byte[16]) { Name = "pic" },
            new SkeletonData("hero", Encoding.UTF8.GetBytes(SkeletonJson)),
            new SkeletonData("packed", [0x05, 0x00, 0x01]),
            new VideoData("intro", Mp4(timescale: 1000, duration: 2500)),
            new VideoData("trailer", [0x1A, 0x45, 0xDF, 0xA3, 0, 0, 0, 0]));
        // Scripts load this as bundles/test.ab, a path taken from the data folder, so folder and
        // file name must match the ones in the tables.
        var path = Path.Combine(World.Folders.DataFolder, "bundles", "test.ab");
        // File.WriteAllBytes does not create missing folders, so the directory comes first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, archive);
    }

    public void Dispose() => _f.Dispose();

    private World World => _f.Script.Bundles.World;

    private string? Run(string code) => _f.Run(Prelude + code);

    /// <summary>
    /// Turns seconds into whole frames. Rounding matters: 0.6 / 0.05 comes out just under 12 in
    /// doubles, and a plain cast would run 11 frames instead of 12.
    /// </summary>
    private void Step(double seconds) => World.Step((int)Math.Round(seconds / Frame), Frame);

    /// <summary>An MP4 of an empty "ftyp" box and a "moov" box holding a version-0 movie header.</summary>
    private static byte[] Mp4(uint timescale, uint duration)
    {
        // An 8-byte ftyp box, the 8-byte moov header, the 8-byte mvhd header and a 100-byte mvhd
        // body make 124 bytes. Bytes not written stay 0, which also sets the movie header's
        // version to 0, the layout with 32-bit times.
        var bytes = new byte[8 + 8 + 8 + 100];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, 8);
        "ftyp"u8.CopyTo(bytes.AsSpan(4));
        // A box's size counts its own header and its content: moov is 8 + 8 + 100 = 116 bytes, and
        // the mvhd inside it 108.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 8 + 8 + 100);
        "moov"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), 8 + 100);
        "mvhd"u8.CopyTo(bytes.AsSpan(20));
        // The mvhd body starts at 24. Version and flags, creation time and modification time take
        // 4 bytes each, which puts the timescale at 12 and the duration at 16. At 1000 units a
        // second, 2500 units read as the 2.5 s expected of the intro clip.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(24 + 12), timescale);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(24 + 16), duration);
        return bytes;
    }

    /// <summary>
    /// Some rows traced: quadIn squares the progress, so halfway to 100 is 0.5 * 0.5 * 100 = 25. A
    /// delay counts in elapsed but leaves the value at its start. A 0.1 s tween gets two updates
    /// and then done, making 3 entries. scaleX from 1 to -1 stands at 1 - 2 * 0.75 = -0.5 after
    /// 0.75 s, and scale reads the same. Playing pop twice after a 0.5 s delay takes 0.5 + 2 * 1 =
    /// 2.5 s.
    /// </summary>
    public static TheoryData<string, double, string, string> Timed => new()
    {
        // Code that starts something, seconds of frames, then code whose result is checked.
        { "globalThis.t = U.UiTween.to(0, 10, 1).setEase('linear')", 0.5, "t.value + ' ' + t.kind + ' ' + t.isEnded", "5 number false" },
        { "globalThis.t = U.UiTween.toVector2(new E.Vector2(0, 0), new E.Vector2(10, 20), 1).setEase('linear')", 0.5, "t.vector.toString() + ' ' + t.kind", "(5, 10) vector2" },
        { "globalThis.t = U.UiTween.toColor(new E.Color(0, 0, 0, 1), new E.Color(1, 1, 0, 1), 1).setEase('linear')", 0.25, "t.color.toString()", "rgba(0.25, 0.25, 0, 1)" },
        { "globalThis.t = U.UiTween.to(0, 100, 1).setEase('quadIn')", 0.5, "t.value", "25" },
        { "globalThis.t = U.UiTween.to(0, 10, 1).setEase('linear').setDelay(1)", 0.5, "t.value + ' ' + t.elapsed", "0 0.5" },
        { "globalThis.t = U.UiTween.to(0, 10, 1).setEase('linear').setRepeat(1, true)", 1.5, "t.value", "5" },
        { "U.UiTween.toProperty(view, 'alpha', 0, 1).setEase('linear')", 0.5, "view.alpha", "0.5" },
        { "U.UiTween.toProperty(view, 'position', new E.Vector2(100, 50), 1).setEase('linear')", 1, "view.x + ',' + view.y + ' ' + U.UiTween.isTweening(view)", "100,50 false" },
        { "U.UiTween.toProperty(view, 'scale', 2, 1).setEase('linear')", 0.5, "view.scale", "1.5" },
        // Turning and uneven scale: a back ease may take a single scale below 0 (a mirror), unlike the uniform one.
        { "U.UiTween.toProperty(view, 'rotation', 90, 1).setEase('linear'); U.UiTween.toProperty(view, 'pivot', new E.Vector2(0.5, 1), 1).setEase('linear')", 0.5, "[view.rotation, view.pivotX, view.pivotY].join()", "45,0.25,0.5" },
        { "U.UiTween.toProperty(view, 'skew', new E.Vector2(30, -10), 1).setEase('linear')", 0.5, "[view.skewX, view.skewY].join()", "15,-5" },
        { "U.UiTween.toProperty(view, 'scaleX', -1, 1).setEase('linear'); U.UiTween.toProperty(view, 'scaleY', 3, 1).setEase('linear')", 0.75, "[view.scaleX, view.scaleY, view.scale].join()", "-0.5,2.5,-0.5" },
        { "globalThis.seen = []; U.UiTween.to(0, 1, 0.1).onUpdate(t => seen.push(t.value)).onComplete(t => seen.push('done'))", 0.2, "seen.length + ' ' + seen[seen.length - 1]", "3 done" },
        { "globalThis.t = U.UiTween.to(0, 10, 1).setEase('linear'); t.pause()", 0.5, "t.value + ' ' + t.isPaused", "0 true" },
        // Transitions: the items run at their times; onComplete after the last play.
        { "globalThis.done = 0; view.getTransition('pop').play(() => done++)", 0.75, "view.getChild('bg').alpha + ' ' + view.x + ' ' + done", "1 20 0" },
        { "globalThis.done = 0; view.getTransition('pop').play(2, 0.5, () => done++)", 2.5, "done + ' ' + view.getTransition('pop').isPlaying + ' ' + view.x", "1 false 40" },
        // Skeleton animation: plays by name, once or looped, at a time scale.
        { "const a = E.AssetArchive.loadFromFile('bundles/test.ab'); globalThis.s = new E.SceneObject('hero').addComponent('SkeletonAnimation'); s.skeletonData = a.getAsset('hero'); globalThis.ends = 0; s.onComplete = () => ends++; s.play('run', false)", 0.6,
            "[s.animationName, s.isPlaying, s.time, s.duration, ends].join()", "run,false,0.5,0.5,1" },
        { "const a = E.AssetArchive.loadFromFile('bundles/test.ab'); globalThis.s = new E.SceneObject('hero').addComponent('SkeletonAnimation'); s.skeletonData = a.getAsset('hero'); s.timeScale = 2; s.play('idle', true)", 1,
            "[s.isPlaying, s.time.toFixed(2), s.loop].join()", "true,0.50,true" },
    };

    /// <summary>
    /// The skeleton rows depend on the key times in SkeletonJson: run, played once, stops at 0.5 s
    /// and calls onComplete once, while idle, looped at time scale 2, covers 2 s in one second and
    /// stands at 2 - 1.5 = 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timed))]
    public void TimedMembers_GiveKnownValuesAfterFrames(string start, double seconds, string check, string expected)
    {
        Run(start);
        Step(seconds);
        Assert.Equal(expected, Run("return " + check));
    }

    /// <summary>
    /// No frames are stepped here, so the effects happen during the calls. kill(view, true) takes
    /// both tweens to their ends, runs onComplete and answers 2; without true a tween ends where it
    /// is, with isEnded true and isCompleted false. stop(true) takes even an endless transition to
    /// its end values. unload() leaves an asset already handed out alive, unload(true) destroys it.
    /// A null in a joined list shows as nothing between the commas.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "const x = {}; U.UiTween.toProperty(view, 'x', 100, 1).onComplete(t => x.done = t.target === view); U.UiTween.toProperty(view, 'alpha', 0, 1); const n = U.UiTween.kill(view, true); return [n, view.x, view.alpha, x.done, U.UiTween.isTweening(view)].join()", "2,100,0,true,false" },
        { "const t = U.UiTween.toProperty(view, 'y', 100, 1); U.UiTween.kill(view); return [view.y, t.isEnded, t.isCompleted, t.property, t.target === view].join()", "0,true,false,y,true" },
        { "const t = U.UiTween.to(0, 3, 1); t.kill(true); return [t.value, t.isCompleted, t.duration].join()", "3,true,1" },
        { "const p = view.getTransition('pop'); p.play(-1); p.stop(true); return [view.getChild('bg').alpha, view.x, p.isPlaying, p.length, p.name, p.owner === view, view.getTransition('none')].join()", "1,40,false,1,pop,true," },
        // Bundles: names in order, assets by name, unload.
        { "const a = E.AssetArchive.loadFromFile('bundles/test.ab'); const n = []; for (let i = 0; i < a.assetCount; i++) n.push(a.getAssetName(i)); return [n.join('/'), a.contains('HERO'), a.getAsset('pic').width, a.getAsset('missing'), a.isUnloaded].join()", "pic/hero/packed/intro/trailer,true,2,,false" },
        { "const a = E.AssetArchive.loadFromFile('bundles/test.ab'); const kept = a.getAsset('pic'); a.unload(); const b = E.AssetArchive.loadFromFile('bundles/test.ab'); const gone = b.getAsset('pic'); b.unload(true); return [a.isUnloaded, kept.isDestroyed, gone.isDestroyed].join()", "true,false,true" },
        // Skeleton data and video clips.
        { "const d = E.AssetArchive.loadFromFile('bundles/test.ab').getAsset('hero'); return [d.name, d.animationCount, d.getAnimationName(0), d.getAnimationName(1), d.getAnimationDuration('idle'), E.SkeletonAnimation.canDraw].join()", "hero,2,idle,run,1.5,true" },
        { "const a = E.AssetArchive.loadFromFile('bundles/test.ab'); const v = a.getAsset('intro'); const w = a.getAsset('trailer'); const p = new E.SceneObject('tv').addComponent('VideoPlayer'); p.clip = v; return [v.format, v.length, w.format, w.length, p.length, p.isPlaying, p.time].join()", "MP4,2.5,WebM,NaN,2.5,false,0" },
        // Controllers: the change handler gets the controller.
        { "const c = view.getController('tips'); const seen = []; c.onChanged = x => seen.push(x.selectedPage + '@' + x.previousIndex); c.selectedPage = 'show'; c.selectedIndex = 0; c.onChanged = null; c.selectedIndex = 1; return seen.join()", "show@0,hide@1" },
        { "const m = E.Gui.measureText('abc', 20); return [m.x > 0, m.y > 0, E.Gui.button('OK')].join()", "true,true,false" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MainMembers_WorkFromScripts(string code, string expected) => Assert.Equal(expected, Run(code));

    [Fact]
    public void AControllerChangedByTheEngineReachesTheScriptHandlerOnTheMainThread()
    {
        Run("globalThis.seen = []; view.getController('tips').onChanged = c => seen.push(c.selectedPage)");
        var thread = Environment.CurrentManagedThreadId;
        // The change comes from C# while the handler belongs to the script. No frame is stepped
        // before seen is read, so the handler does not wait for one.
        _f.View.GetController("tips")!.SelectedIndex = 1;
        Assert.True(World.IsMainThread && thread == Environment.CurrentManagedThreadId);
        Assert.Equal("show", Run("return seen.join()"));
    }

    [Fact]
    public void GuiCallsAreDrawnInTheFramesGuiMomentAndAButtonReportsItsClick()
    {
        // Issues the GUI of one frame. The button, the label and the box are the 3 controls
        // counted below; the area and the space are not counted.
        void Draw() => Run("E.Gui.beginArea(0, 0, 300, 300); E.Gui.button('OK', 100, 40); E.Gui.label('hello', 18, new E.Color(1, 0, 0, 1)); E.Gui.box(50, 10, new E.Color(0, 0, 1, 1), 'b'); E.Gui.space(4); E.Gui.endArea()");
        Draw();
        World.Step(Frame);
        Assert.Equal(3, World.Gui.ControlsDrawn);

        // Input measures y from the bottom of the screen, so this point is 20 pixels from the left
        // and the top, inside the 100 x 40 button at the area's corner.
        World.Input.SetMouse(new Vector2(20, World.ScreenHeight - 20));
        World.Input.SetMouseButton(0, true);
        // GUI calls last for one frame, so the button is issued again in the press frame and in
        // the release frame for the click to reach it.
        Draw();
        World.Step(Frame);
        World.Input.SetMouseButton(0, false);
        Draw();
        World.Step(Frame);
        // The click of the frames before is answered by the first of two identical calls and not
        // by the second.
        Assert.Equal("true,false", Run("return [E.Gui.button('OK', 100, 40), E.Gui.button('OK', 100, 40)].join()"));
        World.Step(Frame);
        // Only what the scripts called for a frame is drawn in it.
        Assert.Equal("false", Run("return E.Gui.button('OK', 100, 40)"));
        World.Step(Frame);
        // One button was called since the last step; the count covers that frame and is no running
        // total.
        Assert.Equal(1, World.Gui.ControlsDrawn);
    }

    [Fact]
    public void AShownSkeletonOfAnotherFormatLogsOnceThatItIsNotDrawn()
    {
        // SkeletonJson has animations that can be played, but it is not a tamber-skeleton
        // document, so the engine has nothing it can draw.
        Run("const s = new E.SceneObject('hero').addComponent('SkeletonAnimation'); s.skeletonData = E.AssetArchive.loadFromFile('bundles/test.ab').getAsset('hero'); s.play('idle')");
        Step(0.2);
        // Four frames pass while the skeleton is shown; a single entry proves that the notice is
        // not repeated for each of them.
        var told = _f.Script.Bundles.Errors.Where(e => e.Contains("is not drawn")).ToList();
        Assert.Single(told);
        Assert.Contains("Skeleton 'hero' on 'hero' is not drawn: it is not a tamber-skeleton document", told[0]);
    }

    /// <summary>
    /// Pairs of failing code and a part of the message. Wrong argument types mostly end in "invalid
    /// arguments to" and the method's name, while a value out of range is quoted with its limit.
    /// The row for depth spells out the tweenable properties in order, so it has to follow a change
    /// of that list; the row for wobble checks just the first three eases. Indices 9 and 2 lie past
    /// the 5 assets and 2 animations set up above.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "U.UiTween.to('a', 1, 1)", "invalid arguments to to" },
        { "U.UiTween.to(0, 1, -1)", "duration must be 0 or more seconds, not -1" },
        { "U.UiTween.toVector2(null, new E.Vector2(1, 1), 1)", "invalid arguments to toVector2" },
        { "U.UiTween.toProperty(null, 'x', 1, 1)", "toProperty expects a Tamber.Ui.UiObject, not null" },
        { "U.UiTween.toProperty({}, 'x', 1, 1)", "invalid arguments to toProperty" },
        { "U.UiTween.toProperty(view, 'depth', 1, 1)", "No tweenable property 'depth'; properties: x, y, position, width, height, size, alpha, scale, rotation, scaleX, scaleY, pivot, skew" },
        { "U.UiTween.toProperty(view, 'pivot', 1, 1)", "pivot tweens to a Tamber.Engine.Vector2" },
        { "U.UiTween.toProperty(view, 'position', 1, 1)", "position tweens to a Tamber.Engine.Vector2" },
        { "U.UiTween.toProperty(view, 'x', new E.Vector2(1, 1), 1)", "x tweens to a number" },
        { "U.UiTween.kill(null)", "kill expects a Tamber.Ui.UiObject, not null" },
        { "U.UiTween.to(0, 1, 1).setEase('wobble')", "No ease 'wobble'; eases: linear, quadIn, quadOut" },
        { "U.UiTween.to(0, 1, 1).setRepeat(-3)", "repeat count must be -1 (for ever) or more, not -3" },
        { "U.UiTween.to(0, 1, 1).setDelay(NaN)", "delay must be 0 or more seconds, not NaN" },
        { "U.UiTween.to(0, 1, 1).onUpdate(5)", "invalid arguments to onUpdate" },
        { "U.UiTween.to(0, 1, 1).kill('yes')", "invalid arguments to kill" },
        { "const v = view; v.dispose(); U.UiTween.toProperty(v, 'x', 1, 1)", "UiComponent 'wnd_KVT_loading_denglu' has been disposed" },
        { "view.getTransition('pop').play(0, 0, null)", "plays -1 (until stopped) or 1 or more times, not 0" },
        { "view.getTransition('pop').play('twice')", "invalid arguments to play" },
        { "view.getController('tips').onChanged = 5", "onChanged expects a function or null" },
        { "E.AssetArchive.loadFromFile('../x.ab')", "File name '../x.ab' is refused (\"..\" segment)" },
        { "E.AssetArchive.loadFromFile('none.ab')", "No archive 'none.ab' in the data folder" },
        { "E.AssetArchive.loadFromMemory(null, 'm')", "loadFromMemory expects an ArrayBuffer of the archive's bytes, not null" },
        { "E.AssetArchive.loadFromMemory(new ArrayBuffer(4), 'junk')", "Archive 'junk' could not be opened" },
        { "const a = E.AssetArchive.loadFromFile('bundles/test.ab'); a.unload(); a.getAsset('pic')", "Archive '" },
        { "E.AssetArchive.loadFromFile('bundles/test.ab').getAssetName(9)", "has no asset 9: it has 5" },
        { "E.AssetArchive.loadFromFile('bundles/test.ab').getAsset('hero').getAnimationName(2)", "Skeleton 'hero' has no animation 2: it has 2" },
        { "E.AssetArchive.loadFromFile('bundles/test.ab').getAsset('packed').animationCount", "Skeleton data 'packed' is in the binary export, which the desktop engine cannot read; export the skeleton as JSON" },
        { "const s = new E.SceneObject('o').addComponent('SkeletonAnimation'); s.play('idle')", "The skeleton animation of 'o' has no skeleton data to play 'idle' from" },
        { "const s = new E.SceneObject('o').addComponent('SkeletonAnimation'); s.skeletonData = E.AssetArchive.loadFromFile('bundles/test.ab').getAsset('hero'); s.play('fly')", "Skeleton 'hero' has no animation 'fly' (animations: idle, run)" },
        { "new E.SceneObject('o').addComponent('SkeletonAnimation').timeScale = -1", "time scale must be a number from 0, not -1" },
        { "new E.SceneObject('o').addComponent('SkeletonAnimation').skeletonData = 5", "skeletonData expects a Tamber.Engine.SkeletonData, not a number" },
        { "new E.SceneObject('o').addComponent('SkeletonAnimation').play()", "invalid arguments to play" },
        { "const p = new E.SceneObject('tv').addComponent('VideoPlayer'); p.clip = E.AssetArchive.loadFromFile('bundles/test.ab').getAsset('trailer'); p.length", "The length of video clip 'trailer' is not known until it plays (video format WebM)" },
        { "new E.SceneObject('tv').addComponent('VideoPlayer').play()", "The video player of 'tv' has no clip to play" },
        { "new E.SceneObject('tv').addComponent('VideoPlayer').clip = new E.Texture(1, 1)", "clip expects a Tamber.Engine.VideoClip, not a Texture" },
        { "E.Gui.endRow()", "endRow() without an open beginRow()" },
        { "E.Gui.beginRow(); E.Gui.endArea()", "endArea() without an open beginArea()" },
        { "E.Gui.label()", "invalid arguments to label" },
        { "E.Gui.box(10, 10, 'red')", "invalid arguments to box" },
        { "E.Gui.button('x', -5, 10)", "width must be a number of pixels from 0, not -5" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void BadArguments_EndInAScriptErrorThatSaysWhy(string code, string error)
    {
        var message = _f.ErrorOf(Prelude + code);
        // ErrorOf can answer null; checking that first makes a script that raised no error fail
        // here rather than in the search for the text.
        Assert.NotNull(message);
        Assert.Contains(error, message);
    }

    [Fact]
    public void AThrowingScriptCallbackIsReportedAndTheTweensGoOn()
    {
        // bad throws in its update handler yet still completes at 0.5 s; good lasts 1 s and is
        // unfinished after the 12 frames of Step(0.6).
        Run("globalThis.bad = U.UiTween.to(0, 1, 0.5).onUpdate(() => { throw new Error('bad handler'); }); globalThis.good = U.UiTween.to(0, 1, 1)");
        Step(0.6);
        Assert.Equal("true false", Run("return bad.isCompleted + ' ' + good.isEnded"));
        Assert.Contains(_f.Script.Reported, r => r.Contains("bad handler"));
    }
}
