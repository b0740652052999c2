// A dancer left of the title's buttons: a skeleton in the engine's own format (drawn by the demo's build) on a
// scene object that a UI scene holder shows. It bobs in "idle" and every few seconds mixes into "wave" and back.
import ui = require('./ui.js');

// Not 'dancer': resource names are file names without folders, shared with the packed scripts.
const SKELETON = 'game/puppet';

let body: Tamber.Engine.SceneObject | null = null;
let timer: number | undefined;

/** Shows the dancer in a holder added to the title. */
export function show(title: Tamber.Ui.UiComponent) {
    const res = ui.resources();
    res.LoadRes(SKELETON, () => {
        const data: Tamber.Engine.SkeletonData | null = res.GetRes(SKELETON);
        if (data == null) {
            console.warn('[demo] no dancer: ' + SKELETON + ' is not installed');
            return;
        }
        body = new Tamber.Engine.SceneObject('Dancer');
        body.localScale = new Tamber.Engine.Vector3(1.8, 1.8, 1);
        body.localPosition = new Tamber.Engine.Vector3(0, -110, 0);
        const dancer = body.addComponent('SkeletonAnimation') as Tamber.Engine.SkeletonAnimation;
        dancer.skeletonData = data;
        dancer.mixDuration = 0.25;
        dancer.play('idle', true);
        dancer.onEvent = (_, name) => console.log('[demo] the dancer: ' + name);
        const holder = new Tamber.Ui.UiSceneHolder();
        holder.setSize(220, 320);
        holder.setPosition(20, 560);
        holder.target = body;
        title.addChild(holder);
        timer = setInterval(() => {
            if (dancer.isDestroyed) return;
            dancer.play('wave', false);
            dancer.onComplete = () => {
                dancer.onComplete = null;
                dancer.play('idle', true);
            };
        }, 4000);
    });
}

/** Takes the dancer away. */
export function hide() {
    clearInterval(timer);
    if (body !== null && !body.isDestroyed) body.destroy();
    body = null;
    ui.resources().Unload(SKELETON);
}
