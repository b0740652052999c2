// The quit question the back key raises on the title screen.
import ui = require('./ui.js');
import panel = require('./panel.js');
import log = require('../lib/log.js');

export function ask() {
    const { view, close } = panel.open('quit_panel');
    panel.onClick(ui.button(view, 'stay'), close);
    panel.onClick(ui.button(view, 'quit'), () => {
        log.info('quitting');
        Tamber.Engine.App.quit();
    });
    log.info('quit question shown');
}
