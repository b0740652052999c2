// The demo game after the loading window: its UI package and sounds, the back key's chain, then the title.
import ui = require('./ui.js');
import audio = require('./audio.js');
import back = require('./back.js');
import quit = require('./quit.js');
import title = require('./title.js');
import play = require('./play.js');

const SCREENS = ['title', 'game', 'settings_panel', 'device_panel', 'chat_panel', 'download_panel', 'notice_panel', 'quit_panel'];

let running = false;

/** onReady is called once the title is on the screen, or once it is known that it cannot be. */
export function start(onReady?: () => void) {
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
}

/** Undoes what the game set up in the shell, so that scripts reloaded in place start from a clean screen. */
export function stop() {
    if (!running) return;
    running = false;
    back.closeAll();
    title.hide();
    audio.stop();
}

/** @param dt seconds */
export const update = (dt: number) => play.update(dt);

export const setNote = title.setNote;
