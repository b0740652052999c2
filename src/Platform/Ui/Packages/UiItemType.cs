namespace Tamber.Platform.Ui.Packages;

/// <summary>Kinds of package items; the numbers are stored in package descriptions.</summary>
public enum UiItemType : byte
{
    Picture = 0,
    Clip = 1,
    Sound = 2,
    Component = 3,
    Atlas = 4,
    Font = 5,
    VectorAnimation = 6,
    File = 7,
    Unknown = 8,
    Skeleton = 9,
    Armature = 10,
}
