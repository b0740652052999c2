// The game's UI package: loading it from its bundles, making its screens and reaching their parts by name.

const PACKAGE = 'ui_game';
const DESCRIPTION = 'res/gui/' + PACKAGE + '_fui.bytes';

/**
 * Adds the package and loads the atlases the named components need; done(false) when the package is missing.
 */
export function load(items: string[], done: (loaded: boolean) => void) {
    const res = resources();
    res.LoadRes(DESCRIPTION, () => {
        const pack = Tamber.Ui.UiPack.addPackage('res/gui/' + PACKAGE);
        res.Unload(DESCRIPTION);
        if (pack === null) {
            done(false);
            return;
        }
        let left = items.length;
        for (const item of items) res.LoadUIRes(PACKAGE, item, loaded => {
            if (!loaded) console.warn('[demo] the UI item ' + item + ' has resources missing');
            if (--left === 0) done(true);
        });
    });
}

/**
 * A new object of a component item of the package.
 */
export function create(item: string): Tamber.Ui.UiComponent {
    const made = Tamber.Ui.UiPack.createObjectFromUrl('ui://' + PACKAGE + '/' + item);
    if (made === null) throw new Error('the UI package ' + PACKAGE + ' has no item ' + item);
    return (made as Tamber.Ui.UiComponent);
}

/** The container every screen and panel goes into. */
export function root() {
    const screen = Tamber.Ui.UiScreen.instance;
    const root = screen === null ? null : screen.root;
    if (root === null) throw new Error('the UI has no screen');
    return root;
}

/**
 * A child by name; a missing one is a fault of the package, so it throws naming both.
 */
function child(view: Tamber.Ui.UiComponent, name: string) {
    const found = view.getChild(name);
    if (found === null) throw new Error('the UI object ' + view.name + ' has no child ' + name);
    return found;
}

export const text = (view: Tamber.Ui.UiComponent, name: string) => (child(view, name) as Tamber.Ui.UiText);
export const button = (view: Tamber.Ui.UiComponent, name: string) => (child(view, name) as Tamber.Ui.UiButton);
export const slider = (view: Tamber.Ui.UiComponent, name: string) => (child(view, name) as Tamber.Ui.UiSlider);
export const component = (view: Tamber.Ui.UiComponent, name: string) => (child(view, name) as Tamber.Ui.UiComponent);
export const progressBar = (view: Tamber.Ui.UiComponent, name: string) => (child(view, name) as Tamber.Ui.UiProgressBar);
export const list = (view: Tamber.Ui.UiComponent, name: string) => (child(view, name) as Tamber.Ui.UiList);
export const input = (view: Tamber.Ui.UiComponent, name: string) => (child(view, name) as Tamber.Ui.UiTextInput);

function resources() {
    const res = Tamber.ResManager.Instance;
    if (res === null) throw new Error('the shell has no resource manager');
    return res;
}
export { resources };

function host() {
    const define = Tamber.TsReflectDefine.Instance;
    if (define === null) throw new Error('the shell has no script services');
    return define;
}
export { host };
