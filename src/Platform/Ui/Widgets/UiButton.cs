using System.Numerics;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// A component that takes clicks. Its title is shown by its child text "title", its icon by its child
/// loader "icon"; a controller "button" with pages "up" and "down" follows the pressed state.
/// </summary>
public sealed class UiButton(UiToolkit toolkit) : UiComponent(toolkit), IUiIconHolder
{
    public const string TitleChild = "title";
    public const string IconChild = "icon";
    public const string StateController = "button";

    private string? _title;
    private string? _icon;
    private bool _selected;

    public string? Title
    {
        get => _title;
        set
        {
            _title = value;
            ShowTitle();
        }
    }

    public string? SelectedTitle { get; set; }

    public string? Icon
    {
        get => _icon;
        set
        {
            _icon = value;
            ShowIcon();
            RefreshGear(Format.UiFormat.IconGear);
        }
    }

    public string? SelectedIcon { get; set; }

    /// <summary>The address of the sound item played on click, and its volume (0 to 1).</summary>
    public string? Sound { get; set; }

    public float SoundVolume { get; set; } = 1f;

    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            ShowTitle();
            ShowIcon();
        }
    }

    /// <summary>True while a press that began on the button is held.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Raised once per completed click, in the order the handlers were added.</summary>
    public event Action? Clicked;

    /// <summary>Removes every click handler.</summary>
    public void ClearClickHandlers() => Clicked = null;

    /// <summary>Runs the click handlers as if the button had been clicked.</summary>
    public void PerformClick()
    {
        (Parent as UiList)?.EntryClicked(this);
        Clicked?.Invoke();
    }

    internal void SetDown(bool down)
    {
        IsDown = down;
        if (GetController(StateController) is { } c && c.HasPage(down ? "down" : "up")) c.SelectedPage = down ? "down" : "up";
    }

    internal override bool TakesInput => true;

    /// <summary>A child that takes input (an inner button, or one with handlers) takes the press first; anywhere else in the box it is this one.</summary>
    internal override UiObject? HitTest(Vector2 local)
    {
        if (!IsShown || !Touchable || !Contains(local)) return null;
        return base.HitTest(local) ?? this;
    }

    private void ShowTitle()
    {
        if (GetChild(TitleChild) is UiText text) text.Text = (_selected && SelectedTitle != null ? SelectedTitle : _title) ?? "";
    }

    private void ShowIcon()
    {
        if (GetChild(IconChild) is UiLoader loader) loader.Url = _selected && SelectedIcon != null ? SelectedIcon : _icon;
    }
}
