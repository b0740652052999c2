using System.Numerics;
using System.Reflection;
using Tamber.Platform.Core;

namespace Tamber.Platform.Scenes;

/// <summary>A named node of the scene: active flag, parent and children, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }

    public string Name { get; set; }

    /// <summary>The object's own active flag; see <see cref="ActiveInHierarchy"/> for the effective state.</summary>
    public bool ActiveSelf { get; set; } = true;

    public bool ActiveInHierarchy => ActiveSelf && (_parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    /// <summary>Survives <see cref="Scene.Change"/>; only meaningful on root objects.</summary>
    public bool KeepAcrossScenes { get; set; }

    public bool IsDestroyed { get; private set; }

    internal bool PendingDestroy { get; set; }

    /// <summary>What draws this object and its children instead of the scene (a UI object), or null.</summary>
    internal ISceneObjectHolder? HeldBy { get; set; }

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Degrees about the view axis, counter-clockwise (y is upwards); children turn with their parent.</summary>
    public float LocalRotation { get; set; }

    /// <summary>From the object's own plane (design units, y upwards) to its parent's: scale, then rotation, then position.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            // Written out: an upright object (most of them) needs no sine or cosine.
            var (sin, cos) = LocalRotation == 0 ? (0f, 1f) : MathF.SinCos(LocalRotation * (MathF.PI / 180));
            var (sx, sy) = (LocalScale.X, LocalScale.Y);
            return new Matrix3x2(sx * cos, sx * sin, -sy * sin, sy * cos, LocalPosition.X, LocalPosition.Y);
        }
    }

    /// <summary>From the object's own plane to the scene's, through its ancestors.</summary>
    public Matrix3x2 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Moves this object under <paramref name="parent"/>, or to the scene root when null.</summary>
    public void SetParent(SceneObject? parent)
    {
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        if (_parent != null) _parent._children.Remove(this);
        else World.Scene.RemoveRoot(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else World.Scene.AddRoot(this);
    }

    internal void SetParentFromNew(SceneObject parent)
    {
        _parent = parent;
        parent._children.Add(this);
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names; inactive children are found too.</summary>
    public SceneObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in node._children)
                if (child.Name == part && !child.IsDestroyed) { next = child; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Owner.Name}'.");
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        World.Scene.Register(component);
        component.OnCreate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Calls the public or private instance method <paramref name="method"/> on every component that has one
    /// (taking no argument or one argument). Used by the platform side, which addresses objects by name.
    /// </summary>
    public int SendMessage(string method, object? argument = null)
    {
        var delivered = 0;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var target = FindMessageMethod(c.GetType(), method, argument);
            if (target == null) continue;
            target.Invoke(c, target.GetParameters().Length == 0 ? null : [argument]);
            delivered++;
        }
        return delivered;
    }

    private static MethodInfo? FindMessageMethod(Type type, string name, object? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? parameterless = null;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)))
                return m;
            if (ps.Length == 0) parameterless = m;
        }
        return parameterless;
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in _children.ToArray()) child.DestroyNow();
        IsDestroyed = true;
        foreach (var c in _components) c.MarkDestroyed();
        World.Scene.Unregister(this);
        if (_parent != null) _parent._children.Remove(this);
        else World.Scene.RemoveRoot(this);
    }

    public override string ToString() => Name;
}
