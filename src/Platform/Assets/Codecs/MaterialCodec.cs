/*
 * Write and Read go through the property tables in the same order, because the bytes carry a count
 * per table but no mark saying which table it is. Shader and texture references go through
 * AssetRefs; Read hands it callbacks that set them on the material once links are resolved.
 */
namespace Tamber.Platform.Assets.Codecs;

/// <summary>Name, shader reference, then each kind of property as a counted list of name and value.</summary>
public sealed class MaterialCodec : KindCodec<Material>
{
    public override string Kind => "Material";

    public override void Write(BinaryWriter writer, Material value, AssetRefs refs)
    {
        writer.Write(value.Name);
        refs.Write(writer, value.Shader);
        WriteAll(writer, value.Colors, (w, c) => w.Write(c));
        WriteAll(writer, value.Floats, (w, f) => w.Write(f));
        WriteAll(writer, value.Vectors, (w, v) => w.Write(v));
        WriteAll(writer, value.Textures, refs.Write);
        WriteAll(writer, value.TextureScales, (w, s) => w.Write(s));
        WriteAll(writer, value.TextureOffsets, (w, o) => w.Write(o));
    }

    public override Material Read(BinaryReader reader, AssetRefs refs)
    {
        var material = new Material { Name = reader.ReadString() };
        refs.Read<ShaderProgram>(reader, s => material.Shader = s);
        ReadAll(reader, (r, name) => material.SetColor(name, r.ReadColor()));
        ReadAll(reader, (r, name) => material.SetFloat(name, r.ReadSingle()));
        ReadAll(reader, (r, name) => material.SetVector(name, r.ReadVector4()));
        // The name is entered with no texture first, so the property already exists before the
        // callback supplies the texture.
        ReadAll(reader, (r, name) =>
        {
            material.SetTexture(name, null);
            refs.Read<Texture>(r, t => material.SetTexture(name, t));
        });
        ReadAll(reader, (r, name) => material.SetTextureScale(name, r.ReadVector2()));
        ReadAll(reader, (r, name) => material.SetTextureOffset(name, r.ReadVector2()));
        return material;
    }

    private static void WriteAll<T>(BinaryWriter writer, IReadOnlyDictionary<string, T> values, Action<BinaryWriter, T> write)
    {
        writer.Write(values.Count);
        // Ordinal sorting makes equal tables give the same sequence of names, whatever order the
        // properties were set in.
        foreach (var (name, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.Write(name);
            write(writer, value);
        }
    }

    private static void ReadAll(BinaryReader reader, Action<BinaryReader, string> read)
    {
        // Five bytes is the least an entry can take: one for the length of an empty name and four
        // for a float. With 12 bytes left, a count of 3 needs 15 and is refused.
        var count = reader.ReadCount(5);
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            // The material's setters would throw ArgumentException for an empty name; checking
            // here reports it as damaged data instead.
            if (name.Length == 0) throw new InvalidDataException("A stored material property has no name.");
            read(reader, name);
        }
    }
}
