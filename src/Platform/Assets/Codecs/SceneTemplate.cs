using Tamber.Platform.Core;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Assets.Codecs;

/// <summary>A stored tree of scene objects that can be made live any number of times.</summary>
public sealed class SceneTemplate : Asset
{
    public SceneTemplate(TemplateNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = root;
        Name = root.Name;
    }

    public TemplateNode Root { get; }

    /// <summary>
    /// Builds live scene objects under <paramref name="parent"/> (a scene root when null): the whole tree
    /// first, then the copied components from the top down, so a component's creation sees its object's
    /// children. Copies share the template's assets.
    /// </summary>
    public SceneObject Instantiate(World world, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (IsDestroyed) throw new InvalidOperationException($"Scene template '{Name}' is destroyed.");
        if (parent != null && parent.World != world)
            throw new ArgumentException($"Parent '{parent.Name}' belongs to another World.", nameof(parent));
        var built = new List<(TemplateNode Node, SceneObject Obj)>();
        var root = Build(world, Root, parent, built);
        foreach (var (node, obj) in built)
            foreach (var component in node.Components)
                obj.AddComponent(StoredKinds.Copy(component));
        return root;
    }

    private static SceneObject Build(World world, TemplateNode node, SceneObject? parent, List<(TemplateNode, SceneObject)> built)
    {
        var obj = world.Scene.Create(node.Name, parent);
        obj.ActiveSelf = node.Active;
        obj.LocalPosition = node.LocalPosition;
        obj.LocalScale = node.LocalScale;
        built.Add((node, obj));
        foreach (var child in node.Children) Build(world, child, obj, built);
        return obj;
    }
}
