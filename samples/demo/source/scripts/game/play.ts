// One round of the game: a target shows at a random place in the field; a hit scores and moves it, and so
// does waiting too long. The round's pictures come from bundles loaded for it and released when it ends.
import ui = require('./ui.js');
import audio = require('./audio.js');
import back = require('./back.js');
import panel = require('./panel.js');
import log = require('../lib/log.js');

type Level = { picture: string, backdrop: string | null, size: number, points: number, stay: number };

/** Each level's target picture, its backdrop, its size, what a hit scores and how long it stays (s). */
const LEVELS: Record<number, Level> = {
    1: { picture: 'game/target.png', backdrop: null, size: 96, points: 1, stay: 1.6 },
    2: { picture: 'level2/star.png', backdrop: 'level2/sky.png', size: 72, points: 2, stay: 1.1 },
};
const ROUND_SECONDS = 30;

let tick: ((dt: number) => void) | null = null;

/** Advances the round that is on, if any; called every frame. @param dt seconds */
export function update(dt: number) {
    if (tick !== null) tick(dt);
}

/**
 * Loads the level's pictures and starts a round over the current screen.
 * @param level 1 or 2
 * @param onLeave called when the player leaves with the score reached
 */
export function start(level: number, onLeave: (score: number) => void) {
    const spec = LEVELS[level];
    const res = ui.resources();
    const pictures = spec.backdrop === null ? [spec.picture] : [spec.picture, spec.backdrop];
    let left = pictures.length;
    for (const picture of pictures) res.LoadRes(picture, () => {
        if (--left === 0) begin();
    });

    function begin() {
        // A level whose pictures have not arrived (its download is listed only once the background list is in) says so.
        if (pictures.some(picture => res.GetRes(picture) == null)) {
            for (const picture of pictures) res.Unload(picture);
            log.info('level ' + level + ' is not installed yet');
            onLeave(0);
            panel.notice('Level ' + level + ' is not ready', 'Its pictures are not here yet. Try again in a moment.');
            return;
        }
        const view = ui.create('game');
        ui.root().addChild(view);
        const field = ui.component(view, 'field');
        if (spec.backdrop !== null) {
            const backdrop = new Tamber.Ui.UiLoader();
            backdrop.setSize(field.width, field.height);
            backdrop.fill = 'stretch';
            backdrop.url = spec.backdrop;
            field.addChild(backdrop);
        }
        const target = new Tamber.Ui.UiLoader();
        target.name = 'target';
        target.setSize(spec.size, spec.size);
        target.fill = 'fit';
        target.url = spec.picture;
        field.addChild(target);

        const scoreText = ui.text(view, 'score');
        const timeText = ui.text(view, 'time');
        let score = 0;
        let timeLeft = ROUND_SECONDS;
        let shown = 0;
        const place = () => {
            target.setPosition(Math.floor(Math.random() * (field.width - spec.size)), Math.floor(Math.random() * (field.height - spec.size)));
            shown = 0;
        };
        target.on('click', () => {
            if (timeLeft <= 0) return;
            audio.click();
            score += spec.points;
            scoreText.text = 'Score ' + score;
            log.info('level ' + level + ' score ' + score);
            place();
        });

        const leave = () => {
            back.remove(leave);
            tick = null;
            view.dispose();
            for (const picture of pictures) res.Unload(picture);
            log.info('left level ' + level + ' with score ' + score);
            onLeave(score);
        };
        back.push(leave);
        panel.onClick(ui.button(view, 'back'), leave);

        place();
        tick = dt => {
            if (timeLeft <= 0) return;
            timeLeft -= dt;
            shown += dt;
            if (timeLeft <= 0) {
                timeLeft = 0;
                target.visible = false;
                ui.text(view, 'message').text = 'Time up! Score ' + score;
                log.info('level ' + level + ' over with score ' + score);
            } else if (shown > spec.stay) {
                place();
            }
            timeText.text = 'Time ' + Math.ceil(timeLeft);
        };
        log.info('level ' + level + ' started');
    }
}
