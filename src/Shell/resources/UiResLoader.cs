using Tamber.Platform.Core;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Shell.Resources;

/// <summary>
/// A UI loader that first loads what its URL needs through the resource manager, shows the content only
/// when that is done and still wanted, and releases everything it loaded when disposed of.
/// </summary>
public sealed class UiResLoader : UiLoader
{
    private readonly Dictionary<string, int> _loadCnt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _loadedRes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _unanswered = new(StringComparer.Ordinal);
    private string? _finalUrl;

    private sealed class ProcessState
    {
        public readonly Dictionary<string, UiPackItem> _itemMap = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, UiPackItem> _itemMap => World.Current.Singleton<ProcessState>()._itemMap;

    public UiResLoader() : base(UiToolkit.Current) { }

    public override string? Url
    {
        get => base.Url;
        set
        {
            if (value == base.Url) return;
            if (string.IsNullOrEmpty(value))
            {
                _finalUrl = value;
                SetUrl(value);
                return;
            }
            if (value.StartsWith("ui:", StringComparison.Ordinal))
            {
                if (_loadedRes.ContainsKey(value))
                {
                    _finalUrl = value;
                    SetUrl(value);
                    return;
                }
                if (!_itemMap.TryGetValue(value, out var item))
                {
                    item = Toolkit.GetItem(value);
                    if (item == null) return;
                    _itemMap[value] = item;
                }
                _finalUrl = value;
                AddLoadRef(value);
                Awaiting(value);
                ResManager.Instance.LoadUIRes(item.Pack.Name, item.Name, _ => Answered(value));
                return;
            }
            _finalUrl = value;
            if (_loadedRes.ContainsKey(value))
            {
                SetUrl(value);
                return;
            }
            AddLoadRef(value);
            Awaiting(value);
            ResManager.Instance.LoadRes(value, _ => Answered(value), true, (int)EResType.Default);
        }
    }

    /// <summary>Clears the content, makes <paramref name="value"/> current, shows its content and refreshes the icon-driven state.</summary>
    public void SetUrl(string? value) => Show(value);

    public void AddLoadRef(string url) => _loadCnt[url] = _loadCnt.GetValueOrDefault(url) + 1;

    private void Awaiting(string url) => _unanswered[url] = _unanswered.GetValueOrDefault(url) + 1;

    private void Answered(string value)
    {
        var left = _unanswered[value] - 1;
        if (left == 0) _unanswered.Remove(value);
        else _unanswered[value] = left;
        // A load that answers after disposal is no longer wanted: it is given back, never shown.
        if (IsDisposed)
        {
            Release(value);
            return;
        }
        _loadedRes[value] = true;
        if (_finalUrl == value) SetUrl(value);
    }

    /// <summary>
    /// Gives back every load that has answered; the resource manager ignores the release of a name that
    /// is still loading, so loads still on their way are given back when they answer.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _loadedRes.Clear();
        foreach (var (url, count) in _loadCnt)
            for (var i = _unanswered.GetValueOrDefault(url); i < count; i++) Release(url);
        _loadCnt.Clear();
    }

    private static void Release(string url)
    {
        if (!url.StartsWith("ui:", StringComparison.Ordinal)) ResManager.Instance.Unload(url);
        else if (_itemMap.TryGetValue(url, out var item)) ResManager.Instance.ReturnUIRes(item.Pack.Name, item.Name);
    }
}
