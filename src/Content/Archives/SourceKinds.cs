using Tamber.Platform.Archives;

namespace Tamber.Content.Archives;

/// <summary>Which asset kind a source file becomes, by its extension; files of no listed kind become text assets.</summary>
public static class SourceKinds
{
    private static readonly Dictionary<string, string> s_byExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = AssetKinds.Texture,
        [".jpg"] = AssetKinds.Texture,
        [".jpeg"] = AssetKinds.Texture,
        [".bmp"] = AssetKinds.Texture,
        [".tga"] = AssetKinds.Texture,
        [".gif"] = AssetKinds.Texture,
        [".wav"] = AssetKinds.SoundClip,
        [".ogg"] = AssetKinds.SoundClip,
        [".mp4"] = AssetKinds.VideoClip,
        [".webm"] = AssetKinds.VideoClip,
        [".glb"] = AssetKinds.Model,
    };

    public static string Of(string path) => s_byExtension.GetValueOrDefault(Path.GetExtension(path), AssetKinds.TextData);
}
