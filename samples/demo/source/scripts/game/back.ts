// The back key's chain: whatever is open (panels, the game) closes newest first; with nothing open the
// title asks whether to quit. The shell runs the escape action every frame the key is held, so one
// press counts once.
const open: (() => void)[] = [];
let atTitle: () => void = () => {};
let lastFrame = -2;

/** @param onTitle what the back key does with nothing open */
export function install(onTitle: () => void) {
    atTitle = onTitle;
    const host = Tamber.TsReflectDefine.Instance;
    if (host === null) return;
    host.AddEscapeAction(() => {
        const frame = Tamber.Engine.App.frameCount;
        const held = frame - lastFrame <= 1;
        lastFrame = frame;
        if (!held) back();
    });
}

export function push(close: () => void) {
    open.push(close);
}

export function remove(close: () => void) {
    const at = open.indexOf(close);
    if (at >= 0) open.splice(at, 1);
}

/** Closes the newest thing open, or runs the title's action. */
export function back() {
    const close = open.pop();
    if (close !== undefined) close();
    else atTitle();
}

/** Closes everything open, newest first. */
export function closeAll() {
    for (let close = open.pop(); close !== undefined; close = open.pop()) close();
}
