// A comment so the code starts on line 2.
export function start(count: number): number {
    return check(count) * 2;
}

function check(count: number): number {
    if (count < 0) throw new Error('count below zero');
    return count;
}
