using System.Numerics;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Assets.Codecs;

/// <summary>
/// One stored scene object of a <see cref="SceneTemplate"/>: name, own active flag, local position and
/// scale, detached components of storable kinds and ordered children. Editing a node (for example
/// putting a stripped sprite back) changes every later instance.
/// </summary>
public sealed class TemplateNode
{
    private readonly List<TemplateNode> _children = [];
    private readonly List<Component> _components = [];

    public TemplateNode(string name) => Name = name;

    public string Name { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public IReadOnlyList<TemplateNode> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public TemplateNode GetChild(int index) => _children[index];

    public TemplateNode AddChild(string name)
    {
        var child = new TemplateNode(name);
        _children.Add(child);
        return child;
    }

    public void AddChild(TemplateNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        _children.Add(child);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a detached component of a kind that <see cref="StoredKinds"/> knows, so instances can copy it.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached)
            throw new ArgumentException($"{component.GetType().Name} is attached to '{component.Owner.Name}'; a template holds detached components.", nameof(component));
        if (StoredKinds.ForType(component.GetType()) == null)
            throw new ArgumentException($"Template node '{Name}' cannot hold {component.GetType().Name}: no stored kind is registered for it.", nameof(component));
        _components.Add(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>A descendant by a "/"-separated path of child names; the empty path is this node.</summary>
    public TemplateNode? Find(string path)
    {
        if (path.Length == 0) return this;
        var node = this;
        foreach (var part in path.Split('/'))
        {
            var next = node._children.Find(c => c.Name == part);
            if (next == null) return null;
            node = next;
        }
        return node;
    }
}
