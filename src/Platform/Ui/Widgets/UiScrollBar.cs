namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// Shows where a scroll pane stands: its child "grip" is sized to the share of the content in view and
/// placed along the bar by the position. Setting <see cref="Position"/> scrolls the pane, and so does
/// dragging the bar: the grip follows the pointer.
/// </summary>
public sealed class UiScrollBar(UiToolkit toolkit) : UiComponent(toolkit)
{
    public const string GripChild = "grip";

    /// <summary>The grip never gets shorter than this share of the bar, so it stays easy to see.</summary>
    public const float MinGripShare = 0.1f;

    private float _position;

    /// <summary>The position shown, 0 (start) to 1 (end).</summary>
    public float Position
    {
        get => _position;
        set
        {
            if (Pane == null) throw new InvalidOperationException($"{this} belongs to no scroll pane.");
            if (IsVertical) Pane.PercentY = value;
            else Pane.PercentX = value;
        }
    }

    /// <summary>The pane whose position the bar shows, once it is one of its bars.</summary>
    public UiScrollPane? Pane { get; internal set; }

    public bool IsVertical { get; internal set; }

    /// <summary>The share of the content in view, 0 to 1.</summary>
    public float ViewShare { get; private set; } = 1;

    /// <summary>Moves the grip by <paramref name="delta"/> design units along the bar, scrolling the pane with it.</summary>
    internal void DragGrip(float delta)
    {
        var travel = (IsVertical ? Height : Width) * (1 - Math.Max(MinGripShare, ViewShare));
        if (travel > 0) Position = Math.Clamp(_position + delta / travel, 0, 1);
    }

    internal void Show(float position, float viewShare, bool vertical)
    {
        _position = position;
        ViewShare = viewShare;
        if (GetChild(GripChild) is not { } grip) return;
        var length = vertical ? Height : Width;
        var gripLength = length * Math.Max(MinGripShare, viewShare);
        var at = (length - gripLength) * position;
        if (vertical)
        {
            grip.Height = gripLength;
            grip.Y = at;
        }
        else
        {
            grip.Width = gripLength;
            grip.X = at;
        }
    }
}
