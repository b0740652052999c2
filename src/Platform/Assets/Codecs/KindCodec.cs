/*
 * Bridges the untyped codec interface to typed Write and Read methods, so a subclass deals only
 * with T while callers can hold codecs of many types in one table.
 */
namespace Tamber.Platform.Assets.Codecs;

/// <summary>Typed base of the codecs.</summary>
public abstract class KindCodec<T> : IKindCodec where T : class
{
    public abstract string Kind { get; }

    public Type Type => typeof(T);

    public abstract void Write(BinaryWriter writer, T value, AssetRefs refs);

    public abstract T Read(BinaryReader reader, AssetRefs refs);

    /// <summary>
    /// An object of another type is refused here, before the typed Write runs.
    /// </summary>
    void IKindCodec.Write(BinaryWriter writer, object value, AssetRefs refs) =>
        Write(writer, value as T ?? throw new ArgumentException($"The '{Kind}' codec stores {typeof(T).Name}, not {value.GetType().Name}.", nameof(value)), refs);

    object IKindCodec.Read(BinaryReader reader, AssetRefs refs) => Read(reader, refs);
}
