// The demo game after the loading window: its UI package and sounds, the back key's chain, then the title.
const ui = require('./ui.js');
const audio = require('./audio.js');
const back = require('./back.js');
const quit = require('./quit.js');
const title = require('./title.js');
const play = require('./play.js');

const SCREENS = ['title', 'game', 'settings_panel', 'device_panel', 'chat_panel', 'download_panel', 'notice_panel', 'quit_panel'];

let running = false;

/** @param {() => void} [onReady] called once the title is on the screen, or once it is known that it cannot be */
exports.start = function (onReady) {
    ui.load(SCREENS, loaded => {
        if (!loaded) {
            console.error('[demo] the game cannot start: its UI package ui_game is not installed');
            if (onReady) onReady();
            return;
        }
        running = true;
        audio.start();
        back.install(quit.ask);
        title.show();
        if (onReady) onReady();
    });
};

/** Undoes what the game set up in the shell, so that scripts reloaded in place start from a clean screen. */
exports.stop = function () {
    if (!running) return;
    running = false;
    back.closeAll();
    title.hide();
    audio.stop();
};

/** @param {number} dt seconds */
exports.update = dt => play.update(dt);

exports.setNote = title.setNote;
