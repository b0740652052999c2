using System.Collections.Concurrent;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;

namespace Tamber.Platform.Archives;

/// <summary>
/// The codecs archives use, by kind name. Asset kinds are code, not per-process state, so the table is
/// shared; a later kind plugs in with <see cref="Register"/> (registering a kind again replaces it).
/// Asset kinds of <see cref="StoredKinds"/> (the engine's binary form, data assets included) are found
/// here too, without registering them twice.
/// </summary>
public static class AssetCodecs
{
    private static readonly ConcurrentDictionary<string, AssetCodec> s_byKind = new(StringComparer.Ordinal);

    static AssetCodecs()
    {
        Register(new TextureCodec());
        Register(new SoundClipCodec());
        Register(new TextAssetCodec());
        Register(new VideoClipCodec());
        Register(new ModelCodec());
    }

    public static void Register(AssetCodec codec) => s_byKind[codec.Kind] = codec;

    public static AssetCodec? Find(string kind) => s_byKind.GetValueOrDefault(kind) ?? Linked(kind);

    public static IReadOnlyCollection<string> Kinds =>
        [.. s_byKind.Keys.Union(StoredKinds.AssetKinds, StringComparer.Ordinal).Order(StringComparer.Ordinal)];

    private static AssetCodec? Linked(string kind) =>
        StoredKinds.ForKind(kind) is { } stored && typeof(Asset).IsAssignableFrom(stored.Type)
            ? s_byKind.GetOrAdd(kind, _ => new LinkedAssetCodec(stored))
            : null;
}
