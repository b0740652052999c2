namespace Tamber.Shell.Script;

/// <summary>A small table of named actions that the scripts fill and run by name.</summary>
public sealed class ScriptInstance
{
    public readonly Dictionary<string, Action?> methods = new(StringComparer.Ordinal);

    /// <summary>A new, empty table, handed to <paramref name="initializer"/> first when one is given.</summary>
    public static ScriptInstance Instance(Action<ScriptInstance>? initializer)
    {
        var table = new ScriptInstance();
        initializer?.Invoke(table);
        return table;
    }

    public void AddMethod(string method, Action? callback) => methods[method] = callback;

    /// <summary>Runs the action named <paramref name="method"/>; false when there is none.</summary>
    public bool Call(string method)
    {
        if (!methods.TryGetValue(method, out var action) || action == null) return false;
        action();
        return true;
    }
}
