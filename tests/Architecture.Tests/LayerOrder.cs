namespace Tamber.Architecture.Tests;

/// <summary>
/// Layers from the bottom up, each one or more namespace roots (a root covers the namespaces below it). A
/// namespace may use its own layer's root it belongs to and the layers beneath; anything else (a layer
/// above, or a sibling root in the same layer) is a violation, and so is a namespace that no root covers.
/// </summary>
public sealed class LayerOrder(params string[][] layers)
{
    public IReadOnlyList<string[]> Layers { get; } = layers;

    /// <summary>The violations of <paramref name="graph"/>, one line each, naming the types that make them.</summary>
    public IReadOnlyList<string> Violations(TypeReferenceGraph graph, string scope)
    {
        var lines = new List<string>();
        foreach (var ns in graph.Namespaces.Where(n => InScope(n, scope)))
            if (Place(ns) == null) lines.Add($"{ns} belongs to no layer");
        foreach (var ((from, to), pairs) in graph.Edges.OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal))
        {
            if (!InScope(from, scope) || !InScope(to, scope)) continue;
            if (Place(from) is not { } user || Place(to) is not { } used) continue;
            if (user.Root == used.Root || used.Layer < user.Layer) continue;
            var why = used.Layer > user.Layer ? "upward" : "between siblings of one layer";
            lines.Add($"{from} -> {to} ({why}): {string.Join(", ", pairs.Take(4))}{(pairs.Count > 4 ? $" and {pairs.Count - 4} more" : "")}");
        }
        return lines;
    }

    private static bool InScope(string ns, string scope) => ns == scope || ns.StartsWith(scope + ".", StringComparison.Ordinal);

    private (int Layer, string Root)? Place(string ns)
    {
        (int Layer, string Root)? best = null;
        for (var i = 0; i < Layers.Count; i++)
            foreach (var root in Layers[i])
                if (InScope(ns, root) && (best is not { } b || root.Length > b.Root.Length)) best = (i, root);
        return best;
    }
}
