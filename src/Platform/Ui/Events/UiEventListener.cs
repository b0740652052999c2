namespace Tamber.Platform.Ui.Events;

/// <summary>
/// The handlers of one event type on one object, called in the order they were added. A handler is known by
/// a key (the handler itself unless another is given, as a script function is), so adding it twice keeps one.
/// </summary>
public sealed class UiEventListener
{
    private readonly List<Entry> _entries = [];

    internal UiEventListener(UiObject owner, string type)
    {
        Owner = owner;
        Type = type;
    }

    private readonly record struct Entry(Action<UiEventContext> Handler, object Key, bool Once);

    public UiObject Owner { get; }

    public string Type { get; }

    public int Count => _entries.Count;

    public void Add(Action<UiEventContext> handler, object? key = null) => Put(handler, key, false);

    /// <summary>Adds a handler that is removed before its first call.</summary>
    public void AddOnce(Action<UiEventContext> handler, object? key = null) => Put(handler, key, true);

    public bool Remove(object key) => _entries.RemoveAll(e => e.Key.Equals(key)) > 0;

    public bool Has(object key) => _entries.Exists(e => e.Key.Equals(key));

    public void Clear() => _entries.Clear();

    /// <summary>Calls the handlers present at the start; a failing handler is logged and the others still run.</summary>
    public void Call(UiEventContext context)
    {
        if (_entries.Count == 0) return;
        foreach (var entry in _entries.ToArray())
        {
            // A handler removed by an earlier one in this call is not called.
            var index = _entries.IndexOf(entry);
            if (index < 0) continue;
            if (entry.Once) _entries.RemoveAt(index);
            try
            {
                entry.Handler(context);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Owner.Toolkit.Log($"UI event '{Type}' of {Owner}: a handler failed: {e.Message}");
            }
        }
    }

    private void Put(Action<UiEventContext> handler, object? key, bool once)
    {
        ArgumentNullException.ThrowIfNull(handler);
        key ??= handler;
        Remove(key);
        _entries.Add(new Entry(handler, key, once));
    }
}
