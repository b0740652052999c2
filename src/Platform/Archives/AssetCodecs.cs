using System.Collections.Concurrent;

namespace Tamber.Platform.Archives;

/// <summary>
/// The codecs archives use, by kind name. Asset kinds are code, not per-process state, so the table is
/// shared; a later kind plugs in with <see cref="Register"/> (registering a kind again replaces it).
/// </summary>
public static class AssetCodecs
{
    private static readonly ConcurrentDictionary<string, AssetCodec> s_byKind = new(StringComparer.Ordinal);

    static AssetCodecs()
    {
        Register(new TextureCodec());
        Register(new SoundClipCodec());
        Register(new TextAssetCodec());
    }

    public static void Register(AssetCodec codec) => s_byKind[codec.Kind] = codec;

    public static AssetCodec? Find(string kind) => s_byKind.GetValueOrDefault(kind);

    public static IReadOnlyCollection<string> Kinds => [.. s_byKind.Keys.Order(StringComparer.Ordinal)];
}
