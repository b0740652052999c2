// The second level's bundles arrive through the in-game forced download, shown with a progress bar.
import ui = require('./ui.js');
import panel = require('./panel.js');
import log = require('../lib/log.js');

/** Downloads what level 2 still lacks, then calls onReady; the back key closes the panel and gives up waiting. */
export function open(onReady: () => void) {
    const files = Tamber.InGameForceFileList.Singleton;
    if (files === null || !files.HasFileToDownload(false)) {
        onReady();
        return;
    }
    const { view, close } = panel.open('download_panel');
    const bar = ui.progressBar(view, 'bar');
    const count = ui.text(view, 'count');
    files.loadingProgress = (loaded, total) => {
        log.info('level 2 download: ' + loaded + ' of ' + total);
        if (view.isDisposed) return;
        bar.max = total;
        bar.value = loaded;
        count.text = loaded + ' of ' + total + ' files';
    };
    files.downloadError = () => {
        if (!view.isDisposed) count.text = 'The download failed; press Back and try again.';
    };
    files.writingError = files.downloadError;
    files.Begin(() => {
        files.loadingProgress = null;
        files.downloadError = null;
        files.writingError = null;
        if (view.isDisposed) return;
        close();
        onReady();
    });
}
