namespace Tamber.Platform.Archives;

/// <summary>The kind names that an archive's manifest gives its built-in asset kinds.</summary>
public static class AssetKinds
{
    public const string Texture = "Texture";
    public const string SoundClip = "SoundClip";
    public const string TextData = "TextData";
    public const string VideoClip = "VideoClip";
    public const string Model = "Model";
}
