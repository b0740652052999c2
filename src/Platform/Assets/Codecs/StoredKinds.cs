using Tamber.Platform.Assets.Codecs.Components;

namespace Tamber.Platform.Assets.Codecs;

/// <summary>
/// Every kind stored in the engine's own binary form, with references to other assets by position: the
/// engine's asset and component kinds plus what other layers register (their data assets, their
/// components). Archives find the asset kinds among these through <see cref="Archives.AssetCodecs"/>;
/// components are stored inside scene templates.
/// Codecs are stateless and describe code, so one table serves the whole process; registration is
/// thread-safe and registering the same codec type again changes nothing.
/// </summary>
public static class StoredKinds
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, IKindCodec> s_byKind = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, IKindCodec> s_byType = [];

    static StoredKinds()
    {
        IKindCodec[] builtIn =
        [
            new SpriteFrameCodec(), new ShaderProgramCodec(), new MaterialCodec(),
            new MeshDataCodec(), new AnimationGraphCodec(), new FontDataCodec(), new VideoDataCodec(),
            new SkeletonAtlasCodec(), new SkeletonDataCodec(), new SceneTemplateCodec(),
            new RectBoxCodec(), new TextureViewCodec(), new UiImageViewCodec(), new SpriteViewCodec(),
            new MeshViewCodec(), new SkinnedMeshViewCodec(), new MeshSlotCodec(), new MeshHitShapeCodec(),
            new AnimationPlayerCodec(),
        ];
        foreach (var codec in builtIn) Register(codec);
    }

    /// <summary>Adds a codec; throws when its kind name or type is already taken by a different codec.</summary>
    public static void Register(IKindCodec codec)
    {
        ArgumentNullException.ThrowIfNull(codec);
        ArgumentException.ThrowIfNullOrWhiteSpace(codec.Kind);
        lock (s_lock)
        {
            var byKind = s_byKind.GetValueOrDefault(codec.Kind);
            var byType = s_byType.GetValueOrDefault(codec.Type);
            if (byKind != null && byKind.GetType() == codec.GetType() && byType == byKind) return;
            if (byKind != null)
                throw new InvalidOperationException($"Stored kind '{codec.Kind}' is already registered for {byKind.Type.FullName}.");
            if (byType != null)
                throw new InvalidOperationException($"{codec.Type.FullName} is already stored as kind '{byType.Kind}'.");
            s_byKind.Add(codec.Kind, codec);
            s_byType.Add(codec.Type, codec);
        }
    }

    /// <summary>
    /// Registers a data asset type whose public fields are stored by name, under a kind name that archives
    /// keep (so a type can move between namespaces without orphaning them). Throws
    /// <see cref="NotSupportedException"/> naming the first field of a type that cannot be stored.
    /// </summary>
    public static string RegisterDataAsset<T>(string kind) where T : DataAsset, new()
    {
        var codec = new DataAssetCodec<T>(kind);
        Register(codec);
        return codec.Kind;
    }

    /// <summary>The kind names of the registered asset kinds (components excluded).</summary>
    public static IReadOnlyCollection<string> AssetKinds
    {
        get
        {
            lock (s_lock) return [.. s_byKind.Values.Where(c => typeof(Asset).IsAssignableFrom(c.Type)).Select(c => c.Kind)];
        }
    }

    public static IKindCodec? ForKind(string kind)
    {
        lock (s_lock) return s_byKind.GetValueOrDefault(kind);
    }

    /// <summary>The codec of exactly this type (a derived type is a kind of its own).</summary>
    public static IKindCodec? ForType(Type type)
    {
        lock (s_lock) return s_byType.GetValueOrDefault(type);
    }

    /// <summary>The stored form of one object, its references written as positions in <paramref name="refs"/>.</summary>
    public static byte[] Encode(object value, AssetRefs refs)
    {
        ArgumentNullException.ThrowIfNull(value);
        var codec = ForType(value.GetType()) ?? throw new NotSupportedException($"{value.GetType().FullName} has no stored kind.");
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
            codec.Write(writer, value, refs);
        return buffer.ToArray();
    }

    /// <summary>A copy through the stored form; references keep pointing at the same assets.</summary>
    public static T Copy<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        var refs = AssetRefs.ForCopying();
        var stored = Encode(value, refs);
        using var reader = new BinaryReader(new MemoryStream(stored));
        var copy = (T)ForType(value.GetType())!.Read(reader, refs);
        refs.ResolveLinks();
        return copy;
    }
}
