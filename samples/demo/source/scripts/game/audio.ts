// The game's two channels: music on the scene object "Camera", click sounds on "Stage", and their settings.
import ui = require('./ui.js');

const MUSIC = 'game/music.wav';
const CLICK = 'game/click.wav';

const Settings = Tamber.Engine.Settings;

/** What the settings panel changes; volumes from 0 to 1. Kept in the settings store between runs. */
const settings = {
    musicOn: Settings.getInt('musicOn', 1) !== 0,
    soundOn: Settings.getInt('soundOn', 1) !== 0,
    musicVolume: Settings.getInt('musicVolume', 80) / 100,
    soundVolume: Settings.getInt('soundVolume', 100) / 100,
};
export { settings };

/** Writes the settings to the store, volumes as whole percents. */
export function save() {
    Settings.setInt('musicOn', settings.musicOn ? 1 : 0);
    Settings.setInt('soundOn', settings.soundOn ? 1 : 0);
    Settings.setInt('musicVolume', Math.round(settings.musicVolume * 100));
    Settings.setInt('soundVolume', Math.round(settings.soundVolume * 100));
    Settings.save();
}

let clicks = false;

const channels: Tamber.Engine.SceneObject[] = [];

/** Makes the channels' objects, loads both clips from their bundles and starts the music. */
export function start() {
    for (const name of ['Camera', 'Stage']) {
        const channel = new Tamber.Engine.SceneObject(name);
        channel.addComponent('SoundSource');
        channels.push(channel);
    }
    ui.host().initAudioManager(true, true);
    apply();
    const res = ui.resources();
    let left = 2;
    const loaded = () => {
        if (--left > 0) return;
        const music = res.GetRes(MUSIC);
        if (music != null) ui.host().audioPlay(music);
        else console.warn('[demo] no music: ' + MUSIC + ' is not installed');
        clicks = res.GetRes(CLICK) != null;
    };
    res.LoadRes(MUSIC, loaded);
    res.LoadRes(CLICK, loaded);
}

/** Sets both channels' volumes from the settings. */
export function apply() {
    const host = ui.host();
    host.setMusicVolume(settings.musicOn ? settings.musicVolume : 0);
    host.setSoundVolume(settings.soundOn ? settings.soundVolume : 0);
}

export function click() {
    if (clicks && settings.soundOn) ui.host().soundPlay(ui.resources().GetRes(CLICK));
}

/** Stops the music and takes the channels and clips away. */
export function stop() {
    ui.host().stopAudioPlay();
    for (const channel of channels.splice(0)) if (!channel.isDestroyed) channel.destroy();
    const res = ui.resources();
    res.Unload(MUSIC);
    res.Unload(CLICK);
    clicks = false;
}
