using Tamber.Platform.Assets;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Animation;

/// <summary>Plays the states of an animation graph; a player without a graph (empty slot) is in no state.</summary>
public sealed class AnimationPlayer : Component
{
    private AnimationGraph? _graph;

    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            State = value?.DefaultState;
        }
    }

    /// <summary>The current state's name; the graph's first state when the graph is assigned.</summary>
    public string? State { get; private set; }

    /// <summary>Switches to a state of the graph; false (and no change) when the graph has no such state.</summary>
    public bool Play(string state)
    {
        if (_graph == null || !_graph.HasState(state)) return false;
        State = state;
        return true;
    }
}
