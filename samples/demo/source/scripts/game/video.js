// A short clip under the title's buttons, looping quietly: a video player on a scene object draws into a texture
// that a UI loader shows. The clip is made by the demo's build where FFmpeg is installed; without it, or without
// FFmpeg on the player's machine, the title shows no clip and says why in the log.
const ui = require('./ui.js');

const CLIP = 'game/intro.mp4';

/** @type {Tamber.Engine.SceneObject | null} */
let tv = null;
/** @type {Tamber.Engine.VideoPlayer | null} */
let playing = null;

/** Plays the clip in a loader added to the title. @param {Tamber.Ui.UiComponent} title */
exports.show = function (title) {
    const res = ui.resources();
    res.LoadRes(CLIP, () => {
        /** @type {Tamber.Engine.VideoClip | null} */
        const clip = res.GetRes(CLIP);
        if (clip == null) {
            console.warn('[demo] no clip: ' + CLIP + ' is not installed');
            return;
        }
        tv = new Tamber.Engine.SceneObject('Intro');
        const player = /** @type {Tamber.Engine.VideoPlayer} */ (tv.addComponent('VideoPlayer'));
        player.clip = clip;
        player.loop = true;
        player.volume = 0.3;
        try {
            player.play();
            playing = player;
        } catch (e) {
            console.warn('[demo] the clip cannot play: ' + e);
            return;
        }
        const screen = new Tamber.Ui.UiLoader();
        screen.name = 'intro';
        screen.setSize(192, 108);
        screen.setPosition(264, 1084);
        screen.fill = 'fit';
        title.addChild(screen);
        // The texture exists once the clip is open, a frame or two after play().
        const attach = () => {
            if (screen.isDisposed) return;
            if (player.texture !== null) screen.texture = player.texture;
            else setTimeout(attach, 50);
        };
        attach();
    });
};

/** Pauses the clip while the title is covered, and plays it on when it shows again. @param {boolean} on */
exports.setPlaying = function (on) {
    if (playing === null || playing.isDestroyed) return;
    if (on) playing.play();
    else playing.pause();
};

/** Stops the clip and takes it away. */
exports.hide = function () {
    if (tv !== null && !tv.isDestroyed) tv.destroy();
    tv = null;
    playing = null;
    ui.resources().Unload(CLIP);
};
