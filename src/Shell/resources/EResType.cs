namespace Tamber.Shell.Resources;

/// <summary>Resource kinds, passed by the scripts as plain numbers; values outside 1-6 behave like <see cref="Default"/>.</summary>
public enum EResType
{
    Default = -1,
    Text = 1,
    Buffer = 2,
    Texture = 3,
    AssetBundle = 4,
    Audio = 5,
    Video = 6,
}
