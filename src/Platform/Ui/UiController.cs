using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui;

/// <summary>A named switch of a component with pages; selecting a page applies the gears that follow it.</summary>
public sealed class UiController
{
    private readonly List<string> _pages;
    private int _selected;

    internal UiController(UiComponent owner, string name, IEnumerable<string> pages, int selected)
    {
        Owner = owner;
        Name = name;
        _pages = [.. pages];
        _selected = _pages.Count == 0 ? -1 : Math.Clamp(selected, 0, _pages.Count - 1);
    }

    public UiComponent Owner { get; }

    public string Name { get; }

    public IReadOnlyList<string> Pages => _pages;

    /// <summary>Index of the selected page; -1 when the controller has no pages. A page it lacks is logged and ignored.</summary>
    public int SelectedIndex
    {
        get => _selected;
        set
        {
            if (value < 0 || value >= _pages.Count)
            {
                Owner.Toolkit.Log($"UI controller '{Name}' of '{Owner.Name}' has no page {value} ({_pages.Count} pages); the selection stays.");
                return;
            }
            if (value == _selected) return;
            PreviousIndex = _selected;
            _selected = value;
            Owner.ApplyController(this);
            Changed?.Invoke(this);
        }
    }

    public int PreviousIndex { get; private set; } = -1;

    /// <summary>The selected page's name; a name the controller lacks is logged and ignored.</summary>
    public string? SelectedPage
    {
        get => _selected < 0 ? null : _pages[_selected];
        set
        {
            var index = value == null ? -1 : _pages.IndexOf(value);
            if (index < 0)
            {
                Owner.Toolkit.Log($"UI controller '{Name}' of '{Owner.Name}' has no page '{value}' (pages: {string.Join(", ", _pages)}); the selection stays.");
                return;
            }
            SelectedIndex = index;
        }
    }

    public bool HasPage(string page) => _pages.Contains(page);

    public event Action<UiController>? Changed;
}
