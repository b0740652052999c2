// The quit question the back key raises on the title screen.
const ui = require('./ui.js');
const panel = require('./panel.js');
const log = require('../lib/log.js');

exports.ask = function () {
    const { view, close } = panel.open('quit_panel');
    panel.onClick(ui.button(view, 'stay'), close);
    panel.onClick(ui.button(view, 'quit'), () => {
        log.info('quitting');
        Tamber.Engine.App.quit();
    });
    log.info('quit question shown');
};
