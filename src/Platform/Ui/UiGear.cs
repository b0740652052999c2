using System.Numerics;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui;

/// <summary>
/// State of one object that follows one controller: visibility (gear 0), position (gear 1) or icon (gear 7).
/// Pages without a stored value keep the state the object had when the gear was made.
/// </summary>
internal sealed class UiGear
{
    private readonly Dictionary<string, Vector2> _positions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _icons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _visiblePages = new(StringComparer.Ordinal);
    private readonly Vector2 _defaultPosition;
    private readonly string? _defaultIcon;

    public UiGear(UiObject owner, int number, UiController controller, IEnumerable<UiGearPage> pages)
    {
        Owner = owner;
        Number = number;
        Controller = controller;
        _defaultPosition = new Vector2(owner.X, owner.Y);
        _defaultIcon = (owner as IUiIconHolder)?.Icon;
        foreach (var p in pages)
        {
            _visiblePages.Add(p.Page);
            _positions[p.Page] = new Vector2(p.X, p.Y);
            _icons[p.Page] = p.Icon;
        }
    }

    public UiObject Owner { get; }

    public int Number { get; }

    public UiController Controller { get; }

    /// <summary>For gear 0: whether the selected page shows the object.</summary>
    public bool Shows => Controller.SelectedPage is { } page && _visiblePages.Contains(page);

    public void Apply()
    {
        var page = Controller.SelectedPage;
        switch (Number)
        {
            case UiFormat.PositionGear:
                var p = page != null && _positions.TryGetValue(page, out var at) ? at : _defaultPosition;
                Owner.X = p.X;
                Owner.Y = p.Y;
                break;
            case UiFormat.IconGear when Owner is IUiIconHolder holder:
                holder.Icon = page != null && _icons.TryGetValue(page, out var icon) ? icon : _defaultIcon;
                break;
        }
    }

    /// <summary>Stores the object's current state as this gear's value for the selected page.</summary>
    public void Refresh()
    {
        if (Controller.SelectedPage is not { } page) return;
        switch (Number)
        {
            case UiFormat.PositionGear:
                _positions[page] = new Vector2(Owner.X, Owner.Y);
                break;
            case UiFormat.IconGear when Owner is IUiIconHolder holder:
                _icons[page] = holder.Icon;
                break;
        }
    }
}
