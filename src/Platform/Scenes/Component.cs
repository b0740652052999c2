using Tamber.Platform.Core;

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
        World.Scene.Destroying(this);
        OnDestroyed();
    }
}
