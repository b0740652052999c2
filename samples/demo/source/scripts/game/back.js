// The back key's chain: whatever is open (panels, the game) closes newest first; with nothing open the
// title asks whether to quit. The shell runs the escape action every frame the key is held, so one
// press counts once.
/** @type {(() => void)[]} */
const open = [];
/** @type {() => void} */
let atTitle = () => {};
let lastFrame = -2;

/** @param {() => void} onTitle what the back key does with nothing open */
exports.install = function (onTitle) {
    atTitle = onTitle;
    const host = Tamber.TsReflectDefine.Instance;
    if (host === null) return;
    host.AddEscapeAction(() => {
        const frame = Tamber.Engine.App.frameCount;
        const held = frame - lastFrame <= 1;
        lastFrame = frame;
        if (!held) exports.back();
    });
};

/** @param {() => void} close */
exports.push = function (close) {
    open.push(close);
};

/** @param {() => void} close */
exports.remove = function (close) {
    const at = open.indexOf(close);
    if (at >= 0) open.splice(at, 1);
};

/** Closes the newest thing open, or runs the title's action. */
exports.back = function () {
    const close = open.pop();
    if (close !== undefined) close();
    else atTitle();
};

/** Closes everything open, newest first. */
exports.closeAll = function () {
    for (let close = open.pop(); close !== undefined; close = open.pop()) close();
};
