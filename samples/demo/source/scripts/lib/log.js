// One prefix for the demo's log lines.

/** @param {string} text */
exports.info = function (text) {
    console.log('[demo] ' + text);
};
