using Tamber.Platform.Core;

namespace Tamber.Platform.Scenes;

/// <summary>The scene of one World: its root objects, the live components and pending destruction.</summary>
public sealed class Scene : IDisposable
{
    private readonly World _world;
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<SceneObject> _pendingDestroy = [];
    private bool _componentsDirty;

    internal Scene(World world) => _world = world;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates an empty, active root object.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(_world, name);
        if (parent == null) _roots.Add(obj);
        else obj.SetParentFromNew(parent);
        return obj;
    }

    /// <summary>Finds an active object by name anywhere in the scene (depth first, roots in creation order).</summary>
    public SceneObject? FindActive(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindActive(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject node, string name)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.Name == name) return node;
        foreach (var child in node.Children)
        {
            var found = FindActive(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Destroys the object and its children now; their destruction moments run before this returns.</summary>
    public void DestroyImmediate(SceneObject obj) => obj.DestroyNow();

    /// <summary>Destroys one component now.</summary>
    public void DestroyImmediate(Component component)
    {
        component.MarkDestroyed();
        _componentsDirty = true;
    }

    /// <summary>Replaces the scene: every root not kept across scenes is destroyed at once.</summary>
    public void Change()
    {
        foreach (var root in _roots.ToArray())
            if (!root.KeepAcrossScenes) root.DestroyNow();
    }

    /// <summary>Raised as a component is destroyed, before its own <see cref="Component.OnDestroyed"/>; what it runs (routines) stops here.</summary>
    internal event Action<Component>? ComponentDestroying;

    internal void Destroying(Component component) => ComponentDestroying?.Invoke(component);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void Register(Component c) => _components.Add(c);

    internal void Unregister(SceneObject _) => _componentsDirty = true;

    /// <summary>Live components in attachment order; a snapshot, so moments may add or destroy freely.</summary>
    internal Component[] Snapshot()
    {
        if (_componentsDirty)
        {
            _components.RemoveAll(c => c.IsDestroyed);
            _componentsDirty = false;
        }
        return _components.ToArray();
    }

    internal void FlushDestroyed()
    {
        if (_pendingDestroy.Count == 0) return;
        var batch = _pendingDestroy.ToArray();
        _pendingDestroy.Clear();
        foreach (var obj in batch) obj.DestroyNow();
    }

    /// <summary>The World's end destroys every object, those kept across scenes too.</summary>
    void IDisposable.Dispose()
    {
        foreach (var root in _roots.ToArray()) root.DestroyNow();
    }
}
