// A gem beside the title's clip, turning: a 3D model (made by the demo's build as a glTF binary) shown by the
// UI's 3D loader, its yaw moved by a tween that repeats for ever.
import ui = require('./ui.js');

// Resource names are file names without folders, shared with the packed scripts: not 'gem', which is this module.
const MODEL = 'game/crystal.glb';

let spin: Tamber.Ui.UiTweener | null = null;

/** Shows the gem in a 3D loader added to the title. */
export function show(title: Tamber.Ui.UiComponent) {
    const res = ui.resources();
    res.LoadRes(MODEL, () => {
        if (res.GetRes(MODEL) == null) {
            console.warn('[demo] no gem: ' + MODEL + ' is not installed');
            return;
        }
        const gem = new Tamber.Ui.UiModelLoader();
        gem.name = 'gem';
        gem.setSize(108, 108);
        gem.setPosition(486, 1084);
        gem.pitch = 20;
        gem.modelScale = 1.4;
        gem.url = MODEL;
        title.addChild(gem);
        spin = Tamber.Ui.UiTween.to(0, 360, 6);
        spin?.setEase('linear')?.setRepeat(-1)?.onUpdate(t => {
            if (!gem.isDisposed) gem.yaw = t.value;
        });
    });
}

/** Stops the turning and lets the model go. */
export function hide() {
    if (spin !== null) spin.kill();
    spin = null;
    ui.resources().Unload(MODEL);
}
