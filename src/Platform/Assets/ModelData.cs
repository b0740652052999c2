using System.Buffers.Binary;

namespace Tamber.Platform.Assets;

/// <summary>
/// A 3D model kept as its glTF 2.0 binary file (.glb), checked at its header; a renderer that draws models
/// loads it when first drawn, keeping its handle in <see cref="GpuHandle"/>.
/// </summary>
public sealed class ModelData : Asset
{
    private const uint GlbMagic = 0x46546C67; // "glTF"

    public ModelData(string name, byte[] glb)
    {
        ArgumentNullException.ThrowIfNull(glb);
        Name = name;
        Check(glb, name);
        Bytes = glb;
    }

    public byte[] Bytes { get; }

    public override long ByteSize => Bytes.LongLength;

    /// <summary>The renderer's loaded copy, or null before the first draw.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>Set by the renderer that loaded the model; called when the model is destroyed.</summary>
    public Action<ModelData>? ReleaseGpu { get; set; }

    /// <summary>Fails naming the model unless the bytes are a glTF 2.0 binary whose stated length is the file's.</summary>
    public static void Check(ReadOnlySpan<byte> glb, string name)
    {
        if (glb.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(glb) != GlbMagic)
            throw new InvalidDataException($"Model '{name}' is not a glTF binary (.glb) file.");
        var version = BinaryPrimitives.ReadUInt32LittleEndian(glb[4..]);
        if (version != 2) throw new InvalidDataException($"Model '{name}' is glTF version {version}; version 2 is read.");
        var length = BinaryPrimitives.ReadUInt32LittleEndian(glb[8..]);
        if (length != glb.Length) throw new InvalidDataException($"Model '{name}' states {length} bytes but has {glb.Length}.");
    }

    protected override void OnDestroyed() => ReleaseGpu?.Invoke(this);
}
