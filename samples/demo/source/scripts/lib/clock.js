// Counts frames and their time, fed by the launcher's frame callback.

exports.create = function () {
    return {
        count: 0,
        seconds: 0,
        /** @param {number} dt */
        tick(dt) {
            this.count++;
            this.seconds += dt;
        },
    };
};
