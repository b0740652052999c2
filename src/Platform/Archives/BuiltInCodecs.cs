using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Archives;

/// <summary>Textures stored as PNG, JPEG, BMP, TGA or GIF files.</summary>
internal sealed class TextureCodec : AssetCodec
{
    public override string Kind => AssetKinds.Texture;

    public override Type AssetType => typeof(Texture);

    public override object Decode(byte[] data, string name) => Texture.Decode(data, name);
}

/// <summary>Sound clips stored as WAV or Ogg Vorbis files.</summary>
internal sealed class SoundClipCodec : AssetCodec
{
    public override string Kind => AssetKinds.SoundClip;

    public override Type AssetType => typeof(SoundClip);

    public override object Decode(byte[] data, string name) => AudioDecoder.Decode(data, name);
}

/// <summary>Text assets stored as their bytes.</summary>
internal sealed class TextAssetCodec : AssetCodec
{
    public override string Kind => AssetKinds.TextData;

    public override Type AssetType => typeof(TextData);

    public override object Decode(byte[] data, string name) => new TextData(data) { Name = name };

    internal override bool KeepsBytes => true;

    internal override object Keep(HeldBytes bytes, string name) => new TextData(bytes) { Name = name };
}

/// <summary>Video clips stored as their container files (MP4, WebM, ...), decoded only when played.</summary>
internal sealed class VideoClipCodec : AssetCodec
{
    public override string Kind => AssetKinds.VideoClip;

    public override Type AssetType => typeof(VideoData);

    public override object Decode(byte[] data, string name) => VideoFormat.Of(data) == VideoFormat.Unknown
        ? throw new InvalidDataException($"Video clip '{name}' is in no known container format (MP4, WebM, Ogg, AVI).")
        : new VideoData(name, data);
}

/// <summary>3D models stored as glTF 2.0 binary files (.glb), checked at their header and loaded by the renderer that draws them.</summary>
internal sealed class ModelCodec : AssetCodec
{
    public override string Kind => AssetKinds.Model;

    public override Type AssetType => typeof(ModelData);

    public override object Decode(byte[] data, string name) => new ModelData(name, data);
}
