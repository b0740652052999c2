// The demo game's entry module. The shell requires it and calls init with the launcher once the
// packed scripts are registered; the loading window then shows the script phase complete, and the
// game's title screen follows it.
import log = require('./lib/log.js');
import clock = require('./lib/clock.js');
import content = require('./lib/content.js');
import game = require('./game/app.js');

export function init(launcher: Tamber.JavaScriptLauncher) {
    log.info('init running: run flag ' + launcher.runFlagState + ', script folder ' + Tamber.PathUtil.packedJsName);
    const frames = clock.create();
    launcher.JS_update = dt => {
        frames.tick(dt);
        game.update(dt);
    };
    launcher.JS_finalize = () => {
        game.stop();
        log.info('finalize after ' + frames.count + ' frames');
    };

    // With test mode on, the test agent learns the demo's first step: the boot object is there.
    TestBridge.AddTest(1, 'Main', 2000, 500, 0.5, 0.25);

    content.load(note => {
        log.info(note === null ? 'no update content installed' : 'update content ' + note.version + ': ' + note.news);
        // The installed forced version, as the last completed update left it (the package's own without one).
        const config = Tamber.LocalConfig.Singleton;
        const installed = config === null ? null : config.ForceResVersion;
        game.setNote((note === null ? 'Built-in content ' : 'Content ') + (installed ?? ''));
    });

    // The loading window goes as soon as the title is on the screen behind it, not after a fixed time.
    game.start(() => {
        const host = Tamber.TsReflectDefine.Instance;
        if (host !== null) host.DestroyInitWnd();
        log.info('script phase done: loading window closed after ' + frames.count + ' frames (' + frames.seconds.toFixed(2) + ' s)');
    });
}
