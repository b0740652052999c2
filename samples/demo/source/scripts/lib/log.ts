// One prefix for the demo's log lines.

export function info(text: string) {
    console.log('[demo] ' + text);
}
