namespace Tamber.Platform.Ui.Format;

/// <summary>Fixed values of the UI package description format (docs/formats.md, "UI package description").</summary>
public static class UiFormat
{
    public static ReadOnlySpan<byte> Magic => "TUIP"u8;

    public const ushort Version = 1;

    /// <summary>Suffix and extension of a package's description file: "&lt;package&gt;_fui.bytes".</summary>
    public const string DescriptionSuffix = "_fui";

    public const string DescriptionExtension = ".bytes";

    /// <summary>Gear numbers of child records.</summary>
    public const int DisplayGear = 0;
    public const int PositionGear = 1;
    public const int IconGear = 7;

    /// <summary>Blocks of the package record.</summary>
    public const int PackageBlock = 0, StringsBlock = 1, ItemsBlock = 2, SpritesBlock = 3, BranchesBlock = 4;

    /// <summary>Blocks of a component's data.</summary>
    public const int ComponentExtensionBlock = 0, ControllersBlock = 1, ChildrenBlock = 2, TransitionsBlock = 3;

    /// <summary>Block of a picture's data: its stretch grid.</summary>
    public const int GridBlock = 0;

    /// <summary>Blocks of a clip's or a font's data.</summary>
    public const int SettingsBlock = 0, FramesBlock = 1, GlyphsBlock = 1;

    /// <summary>Blocks of a child record.</summary>
    public const int ChildHeaderBlock = 0, ChildGearsBlock = 1, ChildContentBlock = 5, ChildExtensionBlock = 6, ChildScrollBlock = 7, ChildListBlock = 8, ChildTransformBlock = 9;

    /// <summary>Blocks of a child record without a transform; one with a transform has one more, so readers that predate it read it as before.</summary>
    public const int ChildBlockCount = 9;

    /// <summary>Bytes of a string reference and of a short record's length: the least an item of a counted list can take.</summary>
    public const int StringSize = 2, ShortRecordHead = 2;
}
