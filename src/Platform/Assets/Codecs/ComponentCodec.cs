using Tamber.Platform.Scenes;

namespace Tamber.Platform.Assets.Codecs;

/// <summary>Base of component codecs: stores the enabled flag, then the kind's own fields. Reading gives a detached component.</summary>
public abstract class ComponentCodec<T> : KindCodec<T> where T : Component, new()
{
    public sealed override void Write(BinaryWriter writer, T value, AssetRefs refs)
    {
        writer.Write(value.Enabled);
        WriteFields(writer, value, refs);
    }

    public sealed override T Read(BinaryReader reader, AssetRefs refs)
    {
        var component = new T { Enabled = reader.ReadBoolean() };
        ReadFields(reader, component, refs);
        return component;
    }

    protected abstract void WriteFields(BinaryWriter writer, T value, AssetRefs refs);

    protected abstract void ReadFields(BinaryReader reader, T component, AssetRefs refs);
}
