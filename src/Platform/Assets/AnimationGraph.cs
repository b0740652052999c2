namespace Tamber.Platform.Assets;

/// <summary>The states an animation player can be in, by name; the first is where it starts.</summary>
public sealed class AnimationGraph : Asset
{
    public AnimationGraph(string name, params IEnumerable<string> states)
    {
        Name = name;
        States = [.. states];
        var duplicate = States.GroupBy(s => s, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
            throw new ArgumentException($"Animation graph '{name}' names the state '{duplicate.Key}' twice.", nameof(states));
    }

    public IReadOnlyList<string> States { get; }

    public string? DefaultState => States.Count > 0 ? States[0] : null;

    public bool HasState(string state) => States.Contains(state, StringComparer.Ordinal);
}
