// A panel over the current screen: a shade that takes the presses around it and the panel centred on it.
// The back key, its close button (when it has one) and close() all take it away.
import ui = require('./ui.js');
import audio = require('./audio.js');
import back = require('./back.js');

/**
 * @param item the panel's component item
 */
export function open(item: string, onClose?: () => void): { view: Tamber.Ui.UiComponent, close: () => void } {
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
    if (view.getChild('close') !== null) onClick(ui.button(view, 'close'), close);
    return { view, close };
}

/**
 * A message with an OK button.
 */
export function notice(caption: string, text: string) {
    const { view } = open('notice_panel');
    ui.text(view, 'caption').text = caption;
    ui.text(view, 'text').text = text;
}

/**
 * Runs the handler on a click, with the click sound.
 */
export function onClick(target: Tamber.Ui.UiObject | Tamber.Ui.UiButton, handler: () => void) {
    target.on('click', () => {
        audio.click();
        handler();
    });
}
