namespace Tamber.Platform.Ui.Widgets;

/// <summary>How a list places its entries; stored in descriptions.</summary>
public enum UiListLayout : byte
{
    Column = 0,
    Row = 1,
}
