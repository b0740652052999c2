// What the demo's update delivered: "demo_content" of the configuration set, forced files first.

/**
 * Reads the content note and hands it to done; null when the set or the note is missing.
 */
export function load(done: (content: { version: string, news: string } | null) => void) {
    const holder = Tamber.PackedResTool.confPackedRes;
    if (holder === null) {
        done(null);
        return;
    }
    Tamber.PackedResTool.GetPackedRes(holder, Tamber.PathUtil.packedConfigName, Tamber.PathUtil.confSuffix, () => {
        const asset = holder.GetRes('demo_content');
        done(asset === null || asset === undefined ? null : JSON.parse(asset.Text));
    });
}
