// The settings panel: music and sound switched on and off, and their volumes.
import ui = require('./ui.js');
import audio = require('./audio.js');
import panel = require('./panel.js');

export function open() {
    // A slider's drag changes the volume often; the store is written once, when the panel closes.
    const { view } = panel.open('settings_panel', audio.save);
    const settings = audio.settings;
    const channels = [
        { button: 'music', slider: 'music_volume', label: 'Music', on: 'musicOn', volume: 'musicVolume' },
        { button: 'sound', slider: 'sound_volume', label: 'Sound', on: 'soundOn', volume: 'soundVolume' },
    ];
    for (const channel of channels) {
        const toggle = ui.button(view, channel.button);
        const slider = ui.slider(view, channel.slider);
        const on = (channel.on as 'musicOn' | 'soundOn');
        const volume = (channel.volume as 'musicVolume' | 'soundVolume');
        const show = () => {
            toggle.title = channel.label + (settings[on] ? ' on' : ' off');
            slider.alpha = settings[on] ? 1 : 0.4;
        };
        slider.value = Math.round(settings[volume] * 100);
        show();
        panel.onClick(toggle, () => {
            settings[on] = !settings[on];
            show();
            audio.apply();
            audio.save();
        });
        slider.onChanged = () => {
            settings[volume] = slider.value / 100;
            audio.apply();
        };
    }
}
