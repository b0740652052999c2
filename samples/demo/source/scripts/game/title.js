// The title screen: play either level, and open the settings, device and chat panels.
const ui = require('./ui.js');
const panel = require('./panel.js');
const play = require('./play.js');
const level2 = require('./level2.js');
const settings = require('./settings.js');
const device = require('./device.js');
const chat = require('./chat.js');
const video = require('./video.js');
const gem = require('./gem.js');
const dancer = require('./dancer.js');
const log = require('../lib/log.js');

/** @type {Tamber.Ui.UiComponent | null} */
let view = null;
/** The best score of every run, kept in the settings store. */
let best = Tamber.Engine.Settings.getInt('bestScore', 0);
let note = '';

exports.show = function () {
    const title = ui.create('title');
    view = title;
    ui.root().addChild(title);
    ui.text(title, 'note').text = note;
    showBest(title);
    /** @param {number} level */
    const start = level => {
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
};

/** @param {Tamber.Ui.UiComponent} title */
function showBest(title) {
    ui.text(title, 'best').text = best > 0 ? 'Best score ' + best : '';
}

/** Takes the title screen away. */
exports.hide = function () {
    video.hide();
    gem.hide();
    dancer.hide();
    if (view !== null && !view.isDisposed) view.dispose();
    view = null;
};

/** The line at the bottom of the title, such as the content version. @param {string} text */
exports.setNote = function (text) {
    note = text;
    if (view !== null) ui.text(view, 'note').text = text;
};
