namespace Tamber.Platform.Ui.Widgets;

/// <summary>Which ways a scroll pane moves; the numbers are stored in package descriptions.</summary>
public enum UiScrollDirection : byte
{
    Vertical = 0,
    Horizontal = 1,
    Both = 2,
}
