// The device panel: what the platform side says about this device.
import ui = require('./ui.js');
import panel = require('./panel.js');

/** The platform calls shown, with how each answer reads. */
const FACTS = [
    { label: 'SDK type', call: 'initSdkType', show: (v: string) => v },
    { label: 'Channel', call: 'initChannelId', show: (v: string) => v },
    { label: 'Free memory', call: 'getFreeMemory', show: (v: string) => megabytes(Number(v)) },
    { label: 'Free disk', call: 'getFreeDisk', show: (v: string) => megabytes(Number(v) * 1024) },
];

/**
 * Reads each value once, as the panel opens, so the text stays as it was until the panel is opened
 * again.
 */
export function open() {
    const { view } = panel.open('device_panel');
    const platform = TsBridge.PlatformClass.Instance;
    const lines = [
        'Platform: ' + Tamber.Engine.App.platform,
        'Screen: ' + Tamber.Engine.Display.width + ' x ' + Tamber.Engine.Display.height + ', ' + Tamber.Engine.Display.orientation,
    ];
    for (const fact of FACTS) {
        const answer = platform === null ? null : platform.Call(fact.call);
        // An empty answer is caught before show, since Number('') is 0 and would read as "0 MB".
        lines.push(fact.label + ': ' + (answer === null || answer === '' ? 'not available' : fact.show(answer)));
    }
    ui.text(view, 'info').text = lines.join('\n');
    console.log('[demo] device: ' + lines.join('; '));
}

/**
 * Takes bytes, so the disk entry multiplies by 1024 first: '2048' becomes 2097152 and reads "2
 * MB". An answer that isn't a number arrives as NaN and gives 'unknown'.
 */
function megabytes(bytes: number) {
    return Number.isFinite(bytes) ? (bytes / (1024 * 1024)).toFixed(0) + ' MB' : 'unknown';
}
