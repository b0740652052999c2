using Tamber.Platform.Core;
using Tamber.Platform.Routines;

namespace Tamber.Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Override the moments you need; the World calls them on its
/// main thread: creation at once when added, the first frame, each frame, each physics step, after
/// each frame, the immediate-GUI event and destruction.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public World World => Owner.World;

    /// <summary>A disabled component gets no frame moments; its routines keep running.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool HasStarted { get; set; }

    /// <summary>False for a detached component, such as one held by a scene template.</summary>
    public bool IsAttached => _owner != null;

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Runs a resumable routine on this component; its first step runs before this call returns.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        CheckCanStartRoutine();
        return World.Routines.Start(this, routine);
    }

    /// <summary>Runs a record made by a derived routine type on this component; its first step runs before this call returns.</summary>
    public void StartRoutine(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.IsStarted) throw new InvalidOperationException("This routine has already been started.");
        CheckCanStartRoutine();
        World.Routines.Start(this, routine);
    }

    private void CheckCanStartRoutine()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on destroyed component {GetType().Name} of '{Owner.Name}'.");
        if (!Owner.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{Owner.Name}': the scene object is inactive.");
    }

    /// <summary>Stops every routine that this component runs.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnAfterFrame() { }

    protected internal virtual void OnGui() { }

    protected internal virtual void OnDestroyed() { }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        World.Routines.StopAll(this);
        OnDestroyed();
    }
}
