// The game's entry module: the shell requires it and calls init with the launcher once the scripts are
// registered. It closes the loading window and shows the title screen of the ui_game package.
const PACKAGE = 'ui_game';
const DESCRIPTION = 'res/gui/' + PACKAGE + '_fui.bytes';

let title: Tamber.Ui.UiComponent | null = null;

export function init(launcher: Tamber.JavaScriptLauncher): void {
    launcher.JS_finalize = () => {
        if (title !== null) title.dispose();
        title = null;
    };
    const host = Tamber.TsReflectDefine.Instance;
    if (host !== null) host.DestroyInitWnd();
    const res = Tamber.ResManager.Instance;
    if (res === null) throw new Error('the shell has no resource manager');
    res.LoadRes(DESCRIPTION, () => {
        Tamber.Ui.UiPack.addPackage('res/gui/' + PACKAGE);
        res.Unload(DESCRIPTION);
        res.LoadUIRes(PACKAGE, 'title', () => showTitle());
    });
}

function showTitle(): void {
    const root = Tamber.Ui.UiScreen.instance?.root ?? null;
    const made = Tamber.Ui.UiPack.createObjectFromUrl('ui://' + PACKAGE + '/title');
    if (root === null || made === null) throw new Error('the UI package ' + PACKAGE + ' has no title screen');
    title = made as Tamber.Ui.UiComponent;
    root.addChild(title);
    const caption = title.getChild('caption') as Tamber.Ui.UiText;
    caption.text = '{{name}}';
    console.log('[{{name}}] title screen shown');
}
