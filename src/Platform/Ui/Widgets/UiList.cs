namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// A component whose children are entries made from item addresses, laid out in a column or a row. A click
/// on an entry selects it (a button entry shows itself selected); with a scroll pane the list scrolls.
/// </summary>
public sealed class UiList(UiToolkit toolkit) : UiComponent(toolkit)
{
    private int _selected = -1;

    /// <summary>The address of the item that entries are made from when none is given.</summary>
    public string? DefaultItem { get; set; }

    public UiListLayout Layout { get; set; }

    public float Gap { get; set; }

    /// <summary>Adds an entry made from <paramref name="url"/> or the default item; null when neither names an item.</summary>
    public UiObject? AddEntry(string? url = null)
    {
        var address = url ?? DefaultItem;
        if (address == null || Toolkit.CreateObject(address) is not { } entry) return null;
        AddChild(entry);
        Arrange();
        return entry;
    }

    public int EntryCount => ChildCount;

    /// <summary>Removes the entry at <paramref name="index"/> and disposes of it.</summary>
    public void RemoveEntryAt(int index)
    {
        if (GetChildAt(index) is not { } entry)
            throw new ArgumentOutOfRangeException(nameof(index), $"List '{Name}' has no entry {index}; it has {ChildCount}.");
        var selected = _selected;
        entry.Dispose();
        Arrange();
        _selected = selected == index ? -1 : selected > index ? selected - 1 : selected;
        ShowSelection();
    }

    /// <summary>Removes every entry.</summary>
    public void RemoveEntries()
    {
        RemoveChildren();
        _selected = -1;
    }

    /// <summary>The selected entry's index, −1 for none; setting it out of range selects none.</summary>
    public int SelectedIndex
    {
        get => _selected < ChildCount ? _selected : -1;
        set
        {
            _selected = value >= 0 && value < ChildCount ? value : -1;
            ShowSelection();
        }
    }

    /// <summary>Raised when a click selects another entry (not when code sets the selection).</summary>
    public event Action? SelectionChanged;

    /// <summary>Scrolls the least that shows entry <paramref name="index"/>; the list must have a scroll pane.</summary>
    public void ScrollToEntry(int index)
    {
        var pane = ScrollPane ?? throw new InvalidOperationException($"List '{Name}' does not scroll.");
        pane.ScrollToView(GetChildAt(index) ?? throw new ArgumentOutOfRangeException(nameof(index), $"List '{Name}' has no entry {index}; it has {ChildCount}."));
    }

    internal void EntryClicked(UiObject entry)
    {
        var index = GetChildIndex(entry);
        if (index < 0 || index == SelectedIndex) return;
        SelectedIndex = index;
        SelectionChanged?.Invoke();
    }

    private void ShowSelection()
    {
        for (var i = 0; i < ChildCount; i++)
            if (Children[i] is UiButton b) b.Selected = i == _selected;
    }

    /// <summary>Places the entries one after the other.</summary>
    public void Arrange()
    {
        var at = 0f;
        foreach (var c in Children)
        {
            if (Layout == UiListLayout.Row)
            {
                c.SetPosition(at, 0);
                at += c.Width + Gap;
            }
            else
            {
                c.SetPosition(0, at);
                at += c.Height + Gap;
            }
        }
    }
}
