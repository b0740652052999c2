// Counts frames and their time, fed by the launcher's frame callback.

export function create() {
    return {
        count: 0,
        seconds: 0,
        tick(dt: number) {
            this.count++;
            this.seconds += dt;
        },
    };
}
