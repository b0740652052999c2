using Tamber.Platform.Core;
using Tamber.Platform.Ui;

namespace Tamber;

/// <summary>
/// A UI loader that first loads what its URL needs through the resource manager, shows the content only
/// when that is done and still wanted, and releases everything it loaded when disposed of.
/// </summary>
public sealed class UiResLoader : UiLoader
{
    private readonly Dictionary<string, int> _loadCnt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _loadedRes = new(StringComparer.Ordinal);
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
            ResManager.Instance.LoadRes(value, _ => Answered(value), true, (int)EResType.Default);
        }
    }

    /// <summary>Clears the content, makes <paramref name="value"/> current, shows its content and refreshes the icon-driven state.</summary>
    public void SetUrl(string? value) => Show(value);

    public void AddLoadRef(string url) => _loadCnt[url] = _loadCnt.GetValueOrDefault(url) + 1;

    private void Answered(string value)
    {
        _loadedRes[value] = true;
        if (_finalUrl == value) SetUrl(value);
    }

    public override void Dispose()
    {
        base.Dispose();
        _loadedRes.Clear();
        foreach (var (url, count) in _loadCnt)
        {
            for (var i = 0; i < count; i++)
            {
                if (url.StartsWith("ui:", StringComparison.Ordinal))
                {
                    if (_itemMap.TryGetValue(url, out var item)) ResManager.Instance.ReturnUIRes(item.Pack.Name, item.Name);
                }
                else
                {
                    ResManager.Instance.Unload(url);
                }
            }
        }
        _loadCnt.Clear();
    }
}
