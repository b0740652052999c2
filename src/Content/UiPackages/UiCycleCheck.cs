using Tamber.Platform.Ui.Packages;

namespace Tamber.Content.UiPackages;

/// <summary>
/// Refuses components that contain each other, through children or through the "ui://" addresses their
/// children show: walking such a package to list its files, or building it, would never end.
/// </summary>
internal sealed class UiCycleCheck(UiPackageModelBuilder package, UiPackageSource source)
{
    private readonly Dictionary<UiItemSource, bool> _done = [];
    private readonly List<string> _path = [];

    public void Run()
    {
        foreach (var item in source.Items)
            if (package.TypeOf(item) == UiItemType.Component) Visit(item);
    }

    private void Visit(UiItemSource component)
    {
        if (_done.TryGetValue(component, out var finished))
        {
            if (finished) return;
            var start = _path.IndexOf(component.Name!);
            throw package.Fault($"components contain each other: {string.Join(" → ", _path[start..])} → {component.Name}");
        }
        _done[component] = false;
        _path.Add(component.Name!);
        foreach (var next in References(component))
            if (package.TypeOf(next) == UiItemType.Component) Visit(next);
        _path.RemoveAt(_path.Count - 1);
        _done[component] = true;
    }

    private IEnumerable<UiItemSource> References(UiItemSource component)
    {
        foreach (var c in component.Children)
        {
            var urls = new List<string?> { c.Url, c.DefaultItem, c.Button?.Icon, c.Button?.SelectedIcon, c.Scroll?.VerticalBar, c.Scroll?.HorizontalBar };
            urls.AddRange(c.Entries.SelectMany(e => new[] { e.Url, e.Icon }));
            if (c.Icon != null) urls.AddRange(c.Icon.Pages.Values);
            if (c.Item != null && !UiAddress.IsAddress(c.Item) && package.FindItem(c.Item) is { } child) yield return child;
            foreach (var url in urls)
                if (OwnItem(url) is { } target) yield return target;
        }
    }

    /// <summary>The item of this package that an address names, by name or id.</summary>
    private UiItemSource? OwnItem(string? url)
    {
        if (!UiAddress.TryParse(url, out var pack, out var name)) return null;
        if (pack != source.Name && pack != (source.Id ?? source.Name)) return null;
        return package.FindItem(name) ?? source.Items.FirstOrDefault(i => i.Id == name);
    }
}
