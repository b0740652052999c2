namespace Tamber.Platform.Ui;

/// <summary>A component whose children are entries made from item addresses, laid out in a column or a row.</summary>
public sealed class UiList(UiToolkit toolkit) : UiComponent(toolkit)
{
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
