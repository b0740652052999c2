namespace Tamber.Platform.Ui.Widgets;

/// <summary>Horizontal alignment of a text in its box; stored in descriptions.</summary>
public enum UiAlign : byte
{
    Left = 0,
    Center = 1,
    Right = 2,
}
