/*
 * Stores a shader as its name and its list of property strings; it holds no references to other
 * assets.
 */
namespace Tamber.Platform.Assets.Codecs;

public sealed class ShaderProgramCodec : KindCodec<ShaderProgram>
{
    public override string Kind => "ShaderProgram";

    public override void Write(BinaryWriter writer, ShaderProgram value, AssetRefs refs)
    {
        writer.Write(value.Name);
        writer.WriteStrings(value.Properties);
    }

    public override ShaderProgram Read(BinaryReader reader, AssetRefs refs)
    {
        var name = reader.ReadString();
        // A blank name is reported as damaged data before a shader is built from it.
        if (string.IsNullOrWhiteSpace(name)) throw new InvalidDataException("A stored shader has no name.");
        return new ShaderProgram(name, reader.ReadStrings());
    }
}
