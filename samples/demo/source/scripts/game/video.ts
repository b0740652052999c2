// A short clip under the title's buttons, looping quietly: a video player on a scene object draws into a texture
// that a UI loader shows. The clip is made by the demo's build where FFmpeg is installed; without it, or without
// FFmpeg on the player's machine, the title shows no clip and says why in the log.
import ui = require('./ui.js');

const CLIP = 'game/intro.mp4';

let tv: Tamber.Engine.SceneObject | null = null;
let playing: Tamber.Engine.VideoPlayer | null = null;

/** Plays the clip in a loader added to the title. */
export function show(title: Tamber.Ui.UiComponent) {
    const res = ui.resources();
    res.LoadRes(CLIP, () => {
        const clip: Tamber.Engine.VideoClip | null = res.GetRes(CLIP);
        if (clip == null) {
            console.warn('[demo] no clip: ' + CLIP + ' is not installed');
            return;
        }
        tv = new Tamber.Engine.SceneObject('Intro');
        const player = tv.addComponent('VideoPlayer') as Tamber.Engine.VideoPlayer;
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
}

/** Pauses the clip while the title is covered, and plays it on when it shows again. */
export function setPlaying(on: boolean) {
    if (playing === null || playing.isDestroyed) return;
    if (on) playing.play();
    else playing.pause();
}

/** Stops the clip and takes it away. */
export function hide() {
    if (tv !== null && !tv.isDestroyed) tv.destroy();
    tv = null;
    playing = null;
    ui.resources().Unload(CLIP);
}
