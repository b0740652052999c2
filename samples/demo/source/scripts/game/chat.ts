// The echo chat: a web socket to the update server's echo address; what is sent comes back as a line.
import ui = require('./ui.js');
import panel = require('./panel.js');

/** Lines kept in the list; older ones scroll away. */
const MAX_LINES = 50;

export function open() {
    let socket: Tamber.Engine.WebSocket | null = null;
    const { view } = panel.open('chat_panel', () => {
        if (socket !== null && socket.readyState === 'open') socket.close();
    });
    const lines = ui.list(view, 'lines');
    const input = ui.input(view, 'input');
    const say = (text: string) => {
        if (view.isDisposed) return;
        if (lines.numItems >= MAX_LINES) lines.removeItemAt(0);
        const line = (lines.addItem() as Tamber.Ui.UiComponent);
        const field = ui.text(line, 'text');
        field.text = text;
        // A long line wraps at its words: the entry grows to the wrapped text's height, keeping a one-line entry's spacing.
        const height = Math.max(line.height, field.textHeight + line.height - field.fontSize);
        field.setSize(field.width, height);
        line.setSize(line.width, height);
        lines.arrange();
        lines.scrollToItem(lines.numItems - 1);
    };

    const address = echoAddress();
    if (address === null) {
        say('No echo server: the version configuration names none.');
        return;
    }
    say('Connecting to ' + address);
    socket = new Tamber.Engine.WebSocket(address);
    socket.onOpen = () => {
        // The panel may have closed while the socket was still connecting.
        if (view.isDisposed && socket !== null) socket.close();
        else say('Connected. Type a line and press Send.');
    };
    socket.onMessage = event => {
        say('echo: ' + (event.isText ? event.text : '(binary)'));
        console.log('[demo] chat echo: ' + event.text);
    };
    socket.onError = event => say('Error: ' + event.message);
    socket.onClose = event => say('Closed (' + event.code + ')');
    socket.connect();

    const send = () => {
        const text = (input.text || '').trim();
        if (text === '' || socket === null) return;
        if (socket.readyState !== 'open') {
            say('Not connected.');
            return;
        }
        socket.send(text);
        say('me: ' + text);
        input.text = '';
    };
    panel.onClick(ui.button(view, 'send'), send);
    input.onSubmit = send;
    input.focus();
}

/** The echo socket's address from the version configuration's "loginUrl", or null. */
function echoAddress() {
    const host = Tamber.TsReflectDefine.Instance;
    const json = host === null ? null : host.getUrlJsonString('loginUrl');
    if (json === null || json === '') return null;
    try {
        const login = JSON.parse(json);
        return typeof login === 'object' && login !== null && typeof login.echo === 'string' ? login.echo : null;
    } catch (e) {
        return null;
    }
}
