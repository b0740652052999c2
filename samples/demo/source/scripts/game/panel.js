// A panel over the current screen: a shade that takes the presses around it and the panel centred on it.
// The back key, its close button (when it has one) and close() all take it away.
const ui = require('./ui.js');
const audio = require('./audio.js');
const back = require('./back.js');

/**
 * @param {string} item the panel's component item
 * @param {() => void} [onClose]
 * @returns {{ view: Tamber.Ui.UiComponent, close: () => void }}
 */
exports.open = function (item, onClose) {
    const root = ui.root();
    const shade = new Tamber.Ui.UiGraph();
    shade.setSize(root.width, root.height);
    shade.color = new Tamber.Engine.Color(0, 0, 0, 0.6);
    // A handler makes the shade stop presses, so nothing under the panel can be pressed through it.
    shade.on('click', () => {});
    root.addChild(shade);
    const view = ui.create(item);
    view.setPosition(Math.round((root.width - view.width) / 2), Math.round((root.height - view.height) / 2));
    root.addChild(view);

    let closed = false;
    const close = () => {
        if (closed) return;
        closed = true;
        back.remove(close);
        view.dispose();
        shade.dispose();
        if (onClose !== undefined) onClose();
    };
    back.push(close);
    if (view.getChild('close') !== null) exports.onClick(ui.button(view, 'close'), close);
    return { view, close };
};

/**
 * A message with an OK button.
 * @param {string} caption
 * @param {string} text
 */
exports.notice = function (caption, text) {
    const { view } = exports.open('notice_panel');
    ui.text(view, 'caption').text = caption;
    ui.text(view, 'text').text = text;
};

/**
 * Runs the handler on a click, with the click sound.
 * @param {Tamber.Ui.UiObject | Tamber.Ui.UiButton} target
 * @param {() => void} handler
 */
exports.onClick = function (target, handler) {
    target.on('click', () => {
        audio.click();
        handler();
    });
};
