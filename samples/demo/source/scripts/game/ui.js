// The game's UI package: loading it from its bundles, making its screens and reaching their parts by name.

const PACKAGE = 'ui_game';
const DESCRIPTION = 'res/gui/' + PACKAGE + '_fui.bytes';

/**
 * Adds the package and loads the atlases the named components need; done(false) when the package is missing.
 * @param {string[]} items
 * @param {(loaded: boolean) => void} done
 */
exports.load = function (items, done) {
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
};

/**
 * A new object of a component item of the package.
 * @param {string} item
 * @returns {Tamber.Ui.UiComponent}
 */
exports.create = function (item) {
    const made = Tamber.Ui.UiPack.createObjectFromUrl('ui://' + PACKAGE + '/' + item);
    if (made === null) throw new Error('the UI package ' + PACKAGE + ' has no item ' + item);
    return /** @type {Tamber.Ui.UiComponent} */ (made);
};

/** The container every screen and panel goes into. */
exports.root = function () {
    const screen = Tamber.Ui.UiScreen.instance;
    const root = screen === null ? null : screen.root;
    if (root === null) throw new Error('the UI has no screen');
    return root;
};

/**
 * A child by name; a missing one is a fault of the package, so it throws naming both.
 * @param {Tamber.Ui.UiComponent} view
 * @param {string} name
 */
function child(view, name) {
    const found = view.getChild(name);
    if (found === null) throw new Error('the UI object ' + view.name + ' has no child ' + name);
    return found;
}

/** @param {Tamber.Ui.UiComponent} view @param {string} name */
exports.text = (view, name) => /** @type {Tamber.Ui.UiText} */ (child(view, name));
/** @param {Tamber.Ui.UiComponent} view @param {string} name */
exports.button = (view, name) => /** @type {Tamber.Ui.UiButton} */ (child(view, name));
/** @param {Tamber.Ui.UiComponent} view @param {string} name */
exports.slider = (view, name) => /** @type {Tamber.Ui.UiSlider} */ (child(view, name));
/** @param {Tamber.Ui.UiComponent} view @param {string} name */
exports.component = (view, name) => /** @type {Tamber.Ui.UiComponent} */ (child(view, name));
/** @param {Tamber.Ui.UiComponent} view @param {string} name */
exports.progressBar = (view, name) => /** @type {Tamber.Ui.UiProgressBar} */ (child(view, name));
/** @param {Tamber.Ui.UiComponent} view @param {string} name */
exports.list = (view, name) => /** @type {Tamber.Ui.UiList} */ (child(view, name));
/** @param {Tamber.Ui.UiComponent} view @param {string} name */
exports.input = (view, name) => /** @type {Tamber.Ui.UiTextInput} */ (child(view, name));

function resources() {
    const res = Tamber.ResManager.Instance;
    if (res === null) throw new Error('the shell has no resource manager');
    return res;
}
exports.resources = resources;

function host() {
    const define = Tamber.TsReflectDefine.Instance;
    if (define === null) throw new Error('the shell has no script services');
    return define;
}
exports.host = host;
