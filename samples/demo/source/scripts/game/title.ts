// The title screen: play either level, and open the settings, device and chat panels.
import ui = require('./ui.js');
import panel = require('./panel.js');
import play = require('./play.js');
import level2 = require('./level2.js');
import settings = require('./settings.js');
import device = require('./device.js');
import chat = require('./chat.js');
import video = require('./video.js');
import gem = require('./gem.js');
import dancer = require('./dancer.js');
import log = require('../lib/log.js');

let view: Tamber.Ui.UiComponent | null = null;
/** The best score of every run, kept in the settings store. */
let best = Tamber.Engine.Settings.getInt('bestScore', 0);
let note = '';

export function show() {
    const title = ui.create('title');
    view = title;
    ui.root().addChild(title);
    ui.text(title, 'note').text = note;
    showBest(title);
    const start = (level: number) => {
        title.visible = false;
        video.setPlaying(false);
        play.start(level, score => {
            if (score > best) {
                best = score;
                Tamber.Engine.Settings.setInt('bestScore', best);
                Tamber.Engine.Settings.save();
                showBest(title);
            }
            title.visible = true;
            video.setPlaying(true);
        });
    };
    panel.onClick(ui.button(title, 'start'), () => start(1));
    panel.onClick(ui.button(title, 'level2'), () => level2.open(() => start(2)));
    panel.onClick(ui.button(title, 'settings'), settings.open);
    panel.onClick(ui.button(title, 'device'), device.open);
    panel.onClick(ui.button(title, 'chat'), chat.open);
    video.show(title);
    gem.show(title);
    dancer.show(title);
    log.info('title screen shown');
}

function showBest(title: Tamber.Ui.UiComponent) {
    ui.text(title, 'best').text = best > 0 ? 'Best score ' + best : '';
}

/** Takes the title screen away. */
export function hide() {
    video.hide();
    gem.hide();
    dancer.hide();
    if (view !== null && !view.isDisposed) view.dispose();
    view = null;
}

/** The line at the bottom of the title, such as the content version. */
export function setNote(text: string) {
    note = text;
    if (view !== null) ui.text(view, 'note').text = text;
}
