/*
 * Checks the script-facing UI API by running short JavaScript snippets and comparing text. Three
 * theories share the work: successful snippets return one joined string that must match exactly,
 * failing ones must raise an error containing a given fragment, and disposed widgets must answer
 * later use with an error that names them. The fixture executes the code through Run, or through
 * ErrorOf when the error itself is wanted, and it also supplies the view in which some rows look
 * up children such as 'spin' and 'model'.
 */
namespace Tamber.Shell.Tests.Script;

/// <summary>The UI widgets, packages and stage as the scripts use them, on a headless World with the loading-window package.</summary>
public sealed class UiWidgetBindingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each row, so each row gets its own fixture.
    /// That lets one row remove the package and another dispose a child of the view without undoing
    /// it afterwards.
    /// </summary>
    private readonly UiScriptFixture _f = new();

    /// <summary>
    /// Called by xUnit after each row, also when its assertion failed, so a fixture ends with the
    /// row that used it.
    /// </summary>
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A row holds a function body and the string it must return. Array join() writes null and
    /// undefined as nothing, so an empty slot means no value: removing a package twice and then
    /// looking it up gives "true,false,". Where an empty string must be told from null, the row
    /// uses JSON.stringify, as for the text set to null. Some values read back differently than
    /// they were set: fieldOfView 500 gives 179, soundVolume 2 gives 1, 'Center' gives 'center'. In
    /// the last two rows a 720x1280 design has scale 1, and 360x640 has scale 2.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Packages and their items.
        { "const p = U.UiPack.getPackage('ui_loading'); return [p.name, p.id, p.path, p.itemCount > 10, U.UiPack.getPackage('ldg01') === p, U.UiPack.getPackage('none'), U.UiPack.addPackage('res/gui/ui_loading') === p].join()", "ui_loading,ldg01,res/gui/ui_loading,true,true,,true" },
        { "const i = U.UiPack.getItemByUrl('ui://ui_loading/icon_a'); return [i.name, i.id, i.type, i.url, i.width, i.height, i.file, i.owner.name, U.UiPack.getPackage('ui_loading').getItemAt(0).type, U.UiPack.getPackage('ui_loading').getItemById('snd').type].join()", "icon_a,icon_a,picture,ui://ui_loading/icon_a,32,32,,ui_loading,atlas,sound" },
        { "const b = U.UiPack.getPackage('ui_loading').getItem('btn').createObject(); return [b.numChildren, b.getChild('title') !== null, U.UiPack.createObjectFromUrl('ui://ui_loading/none'), U.UiPack.getPackage('ui_loading').createObject('none')].join()", "3,true,," },
        { "U.UiPack.branch = 'en'; const b = U.UiPack.branch; U.UiPack.branch = null; return [b, U.UiPack.branch].join()", "en," },
        { "return [U.UiPack.removePackage('ui_loading'), U.UiPack.removePackage('ui_loading'), U.UiPack.getPackage('ui_loading')].join()", "true,false," },
        // The UI's texture and the image widget.
        { "const s = U.UiSprite.fromUrl('ui://ui_loading/icon_b'); return [s.id, s.x, s.y, s.width, s.height, s.atlas.name, s.texture.name, s.texture.width].join()", "icon_b,160,0,32,32,atlas0,ui_loading_atlas0,256" },
        // A scene sprite showing an atlas sprite reads it back; a whole texture set after it replaces it.
        { "const v = new Tamber.Engine.SceneObject('s').addComponent('SpriteView'); const s = U.UiSprite.fromUrl('ui://ui_loading/icon_b'); v.sprite = s; const r = [v.sprite === s, v.texture.name]; v.texture = new Tamber.Engine.Texture(2, 2); return [...r, v.sprite, v.texture.width].join()", "true,ui_loading_atlas0,,2" },
        { "const p = new U.UiPicture(); p.url = 'ui://ui_loading/icon_a'; p.color = new Tamber.Engine.Color(1, 0, 0, 1); const u = p.url; const w = p.sprite.width; p.sprite = null; return [u, w, p.url, p.color.toString()].join()", "ui://ui_loading/icon_a,32,,rgba(1, 0, 0, 1)" },
        // Graph, movie clip, text field.
        { "const g = new U.UiGraph(); g.color = new Tamber.Engine.Color(0, 1, 0, 0.5); return g.color.toString()", "rgba(0, 1, 0, 0.5)" },
        { "const c = view.getChild('spin'); c.playing = false; c.frame = 2; return [c.frameCount, c.frame, c.playing, c.interval.toFixed(2), c.loop].join()", "4,2,false,0.10,true" },
        { "const t = new U.UiText(); t.text = 'Score 10'; t.fontSize = 30; t.color = Tamber.Engine.Color.white; t.align = 'Center'; t.font = 'ui://ui_loading/digits'; return [t.text, t.fontSize, t.color.toString(), t.align, t.font].join()", "Score 10,30,rgba(1, 1, 1, 1),center,ui://ui_loading/digits" },
        { "const t = view.getChild('ver'); t.text = null; return [JSON.stringify(t.text), t.align].join()", "\"\",left" },
        // Loaders: a "ui://" picture, a component, a picture file through the resources, nothing.
        { "const l = new U.UiLoader(); l.url = 'ui://ui_loading/icon_a'; return [l.hasContent, l.sprite.id, l.texture, l.content, l.fill].join()", "true,icon_a,,,none" },
        { "const l = new U.UiLoader(); l.url = 'ui://ui_loading/anim'; return [l.hasContent, l.content.numChildren, l.sprite].join()", "true,1," },
        { "const l = new U.UiLoader(); l.url = 'res/gui/ui_loading_atlas0.png'; l.fill = 'stretch'; return [l.hasContent, l.texture.width, l.fill].join()", "true,256,stretch" },
        { "const l = new U.UiLoader(); l.url = 'res/none.png'; return [l.hasContent, l.url, l.texture].join()", "false,res/none.png," },
        // The 3D loader keeps its address (nothing behind it here) and takes its turn and camera.
        { "const m = view.getChild('model'); m.x = 5; m.yaw = 90; m.fieldOfView = 500; return [m.url, m.model, m.canShowModels, m.x, m.yaw, m.fieldOfView, m.modelScale].join()", "models/hero,,true,5,90,179,1" },
        { "const m = new U.UiModelLoader(); m.url = 'models/other.glb'; return [m.url, m.model].join()", "models/other.glb," },
        // A model comes only from what the resource manager has loaded by name: a path outside reads nothing.
        { "const m = new U.UiModelLoader(); const shown = ['../../../../etc/passwd.glb', '/etc/hostname.glb', 'file:///etc/hostname.glb'].map(u => { m.url = u; return m.model; }); return shown.join('|')", "||" },
        // The engine-object wrapper holds a scene object, which moves between holders.
        { "const o = new Tamber.Engine.SceneObject('hero'); const h = new U.UiSceneHolder(); h.target = o; const other = new U.UiSceneHolder(); other.target = o; const moved = [h.target, other.target === o]; other.target = null; return [...moved, other.target].join()", ",true," },
        // Buttons.
        { "const b = U.UiPack.createObjectFromUrl('ui://ui_loading/btn'); b.title = 'Play'; b.selectedTitle = 'Playing'; b.icon = 'ui://ui_loading/icon_a'; const t = b.getChild('title'); const before = t.text; b.selected = true; return [before, t.text, b.selected, b.icon, b.getChild('icon').url, b.isDown, b.soundVolume].join()", "Play,Playing,true,ui://ui_loading/icon_a,ui://ui_loading/icon_a,false,1" },
        { "const b = U.UiPack.createObjectFromUrl('ui://ui_loading/btn'); b.sound = 'ui://ui_loading/click'; b.soundVolume = 2; return [b.sound, b.soundVolume, b.getController('button').selectedPage].join()", "ui://ui_loading/click,1,up" },
        // The stage and its root.
        { "const s = U.UiScreen.instance; return [s === U.UiScreen.instance, s.designWidth, s.designHeight, s.match, s.scale, s.root.name, s.root.width, s.root.height, s.getTouchPosition(0)].join()", "true,720,1280,width,1,root,720,1280," },
        { "const s = U.UiScreen.instance; s.setDesignResolution(360, 640, 'both'); return [s.designWidth, s.match, s.scale, s.root.height].join()", "360,both,2,640" },
    };

    /// <summary>
    /// The comparison is exact, so a value added to a row's array needs its slot at the same
    /// position in the expected string. An empty slot accepts undefined as well as null, so these
    /// rows do not tell the two apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void MainMembers_WorkFromScripts(string code, string expected) => Assert.Equal(expected, _f.Run(code));

    /// <summary>
    /// A row holds a script that must fail and a fragment of its error. Several probe the edge of a
    /// range: 'spin' has 4 frames, numbered 0 to 3, so 4 is the first one refused, and fontSize and
    /// cameraDistance must be above 0, so 0 itself fails. Missing and null arguments differ:
    /// addPackage() reports invalid arguments, addPackage(null) an empty path. A refused align
    /// names the type it received, so 'middle' gives "not a string" although the accepted values
    /// are strings; setDesignResolution quotes the refused value 'fill' instead.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "U.UiPack.addPackage(null)", "addPackage expects a path, not an empty one" },
        { "U.UiPack.addPackage()", "invalid arguments to addPackage" },
        { "U.UiPack.getPackage(5)", "invalid arguments to getPackage" },
        { "U.UiPack.getPackage('ui_loading').getItemAt(99)", "Package 'ui_loading' has no item 99" },
        { "U.UiSprite.fromUrl('ui://ui_loading/btn')", "fromUrl: 'ui://ui_loading/btn' names no picture item of an added UI package" },
        { "new U.UiPicture().url = 'ui://none/x'", "url: 'ui://none/x' names no picture item" },
        { "new U.UiGraph().color = 'red'", "color expects a Tamber.Engine.Color, not a string" },
        { "new U.UiGraph().color = null", "color expects a Tamber.Engine.Color, not null" },
        { "view.getChild('spin').frame = 4", "Clip 'spin' has no frame 4: it has 4 frames" },
        { "view.getChild('spin').playing = 'yes'", "playing expects a boolean, not a string" },
        { "new U.UiText().fontSize = 0", "fontSize must be a finite number above 0, not 0" },
        { "new U.UiText().align = 'middle'", "align expects one of 'left', 'center', 'right', not a string" },
        { "new U.UiText().align = 1", "align expects one of 'left', 'center', 'right', not a number" },
        { "new U.UiLoader().fill = 'cover'", "fill expects one of 'none', 'fit', 'stretch', not a string" },
        { "view.getChild('model').cameraDistance = 0", "cameraDistance must be a number above 0, not 0" },
        { "view.getChild('model').model = new Tamber.Engine.Texture(1, 1)", "model expects a Tamber.Engine.Model, not a Texture" },
        { "U.UiPack.createObjectFromUrl('ui://ui_loading/btn').selected = null", "selected expects a boolean, not null" },
        { "U.UiPack.createObjectFromUrl('ui://ui_loading/btn').fireClick(1)", "invalid arguments to fireClick" },
        { "U.UiScreen.instance.setDesignResolution(0, 10)", "width must be a whole number from 1 to 65536, not 0" },
        { "U.UiScreen.instance.setDesignResolution(10, 10, 'fill')", "match must be 'width', 'height' or 'both', not 'fill'" },
        { "U.UiScreen.instance.setDesignResolution('10', 10)", "invalid arguments to setDesignResolution" },
        { "U.UiScreen.instance.getTouchPosition()", "invalid arguments to getTouchPosition" },
        { "new U.UiSceneHolder().target = 5", "target expects a Tamber.Engine.SceneObject, not a number" },
    };

    /// <summary>
    /// Looks for a fragment, so text before or after it passes, while the wording, quotes and
    /// numbers inside it must match as written. The scripts return nothing because only the error
    /// counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void BadArguments_EndInAScriptErrorThatSaysWhy(string code, string error) => Assert.Contains(error, _f.ErrorOf(code));

    /// <summary>
    /// The columns are an expression that makes or finds a widget, a statement that uses it as o,
    /// and the expected message. The uses cover reading a property, setting one, setting null and
    /// adding an event handler. The messages begin with the widget's class, so the 'btn' rows also
    /// show that this item is created as a UiButton.
    /// </summary>
    [Theory]
    [InlineData("new U.UiGraph()", "o.color", "UiGraph 'gone' has been disposed")]
    [InlineData("new U.UiPicture()", "o.url = null", "UiPicture 'gone' has been disposed")]
    [InlineData("new U.UiText()", "o.text = 'late'", "UiText 'gone' has been disposed")]
    [InlineData("new U.UiLoader()", "o.url = 'ui://ui_loading/icon_a'", "UiLoader 'gone' has been disposed")]
    [InlineData("U.UiPack.createObjectFromUrl('ui://ui_loading/btn')", "o.title = 'late'", "UiButton 'gone' has been disposed")]
    [InlineData("U.UiPack.createObjectFromUrl('ui://ui_loading/btn')", "o.onClick.add(() => {})", "UiButton 'gone' has been disposed")]
    [InlineData("view.getChild('spin')", "o.frame = 0", "UiClip 'gone' has been disposed")]
    [InlineData("view.getChild('model')", "o.url", "UiModelLoader 'gone' has been disposed")]
    public void WidgetsUsedAfterDispose_EndInAScriptError(string make, string use, string error)
    {
        // The widget is kept on globalThis because the use below is a separate script, which could
        // not reach a local of this one. The name is set before dispose() so that the error can
        // quote it, as in "UiGraph 'gone' has been disposed".
        _f.Run($"globalThis.o = {make}; o.name = 'gone'; o.dispose()");

        // The use runs in its own call, so an error from making, naming or disposing the widget
        // cannot pass for the expected one.
        Assert.Contains(error, _f.ErrorOf(use));
    }
}
