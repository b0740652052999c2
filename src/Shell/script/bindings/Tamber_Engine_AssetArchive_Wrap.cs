/*
 * Lets scripts open asset bundles from a data-folder file or from bytes, look up the assets in
 * them and unload them. Both openers turn a null result from AssetArchive into an
 * InvalidDataException, so a script gets either an archive or an error. Members that need the
 * contents go through Open, which refuses a closed archive, while source, isUnloaded and unload
 * use ScriptValues.Of and skip that check.
 */
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Scripting;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the engine's bundle (asset archive).</summary>
internal static class Tamber_Engine_AssetArchive_Wrap
{
    public const string Name = "Tamber.Engine.AssetArchive";

    public static ClassBinding Binding { get; } = new(Name, typeof(AssetArchive), Build);

    private static readonly Param AssetName = new("name", ArgKind.Str);

    /// <summary>
    /// The arm for closed archives stands before the general one, which matches any archive, so a
    /// closed one ends in an error that names its source. Null or another type falls to the last
    /// arm.
    /// </summary>
    private static AssetArchive Open(object? self) => self switch
    {
        AssetArchive { IsClosed: true } a => throw new InvalidOperationException($"Archive '{a.Source}' has been unloaded"),
        AssetArchive a => a,
        _ => throw new InvalidOperationException("Not called on a " + Name),
    };

    private static void Build(ClassBuilder c)
    {
        c.Doc("An opened bundle of assets. Members other than isUnloaded and source fail once it is unloaded.");
        c.ValidatedFunction("loadFromFile", ArgKind.Host<AssetArchive>(Name), [[new("name", ArgKind.Str)]], (env, self, in a, in r) =>
        {
            var name = Args.Str(a, 0);
            var path = ScriptFiles.PathOf(name);
            // Tested here so that a missing file is reported under the name the script used; the
            // Unreadable error is left for a file that exists but does not open.
            if (!File.Exists(path)) throw new FileNotFoundException($"No archive '{name}' in the data folder", path);
            env.SetHost(r, AssetArchive.OpenFile(path) ?? throw Unreadable(name));
        });
        c.Doc("Opens an archive file by a name relative to App.dataPath.");
        c.ValidatedFunction("loadFromMemory", ArgKind.Host<AssetArchive>(Name), [[new("bytes", ArgKind.ArrayBuffer), new("source", ArgKind.Str)]], (env, self, in a, in r) =>
        {
            var bytes = ScriptEnvironment.ToBytes(Args.Obj(a, 0)) ?? throw new ArgumentException("loadFromMemory expects an ArrayBuffer of the archive's bytes, not null");
            // A null source becomes "memory", which then also names the archive in the Unreadable
            // error.
            var source = Args.Str(a, 1) ?? "memory";
            env.SetHost(r, AssetArchive.OpenMemory(bytes, source) ?? throw Unreadable(source));
        });
        c.Doc("Opens an archive from its bytes; source names it in messages.");
        c.Property("source", ArgKind.Str, (env, self, in r) => r.Set(ScriptValues.Of<AssetArchive>(self).Source));
        c.Property("isUnloaded", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<AssetArchive>(self).IsClosed));
        c.Property("assetCount", ArgKind.Num, (env, self, in r) => r.Set(Open(self).AssetNames.Count));
        c.ValidatedMethod("getAssetName", ArgKind.Str, [[new("index", ArgKind.Num)]], (env, self, in a, in r) => r.Set(NameAt(Open(self), Args.Int(a, 0))));
        c.Doc("The name of the asset at an index, in the archive's order.");
        c.ValidatedMethod("contains", ArgKind.Bool, [[AssetName]], (env, self, in a, in r) =>
            r.Set(Open(self).AssetNames.Contains(Args.Str(a, 0) ?? "", StringComparer.OrdinalIgnoreCase)));
        c.ValidatedMethod("getAsset", ArgKind.Obj, [[AssetName]], (env, self, in a, in r) => env.SetAny(r, Open(self).Load(Args.Str(a, 0) ?? "", typeof(Asset))));
        c.Doc("The asset of that name (any case), loaded once: a Texture, SoundClip, VideoClip, SkeletonData, ...; null, with the reason in the log, when it is absent or broken.");
        // Uses ScriptValues.Of rather than Open, so that a second unload reaches Close instead of
        // throwing because the archive is already closed.
        c.ValidatedMethod("unload", ArgKind.Void, [[], [new("destroyLoaded", ArgKind.Bool)]], (env, self, in a, in r) => ScriptValues.Of<AssetArchive>(self).Close(Args.Bool(a, 0)));
        c.Doc("Closes the archive; with destroyLoaded the assets taken from it are destroyed too. A second call only destroys what is left.");
    }

    private static InvalidDataException Unreadable(string? name) => new($"Archive '{name}' could not be opened; the engine log says why");

    /// <summary>
    /// The cast to uint folds both bounds into one test: index -1 becomes 4294967295, which is not
    /// below the count, so it throws just as index 3 does for an archive of 3 assets.
    /// </summary>
    private static string NameAt(AssetArchive archive, int index) => (uint)index < (uint)archive.AssetNames.Count ? archive.AssetNames[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"Archive '{archive.Source}' has no asset {index}: it has {archive.AssetNames.Count}");
}
