using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Scenes;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>Finds components by the child-index or child-name paths that revert records store.</summary>
public static class ResourceUtils
{
    /// <summary>Sibling indices from <paramref name="root"/>'s child down to the component's object; empty on root itself.</summary>
    public static int[] GetCompnentIdxPath(Component component, SceneObject root) =>
        [.. PathBelow(component, root).Select(node => IndexOf(node.Parent!, node))];

    /// <summary>Object names from <paramref name="root"/>'s child down to the component's object, joined by "/".</summary>
    public static string GetComponentPath(Component component, SceneObject root) =>
        string.Join('/', PathBelow(component, root).Select(node => node.Name));

    /// <summary>The objects from below <paramref name="root"/> down to the component's, outermost first.</summary>
    private static List<SceneObject> PathBelow(Component component, SceneObject root)
    {
        var path = new List<SceneObject>();
        for (var node = component.Owner; node != root; node = node.Parent!)
        {
            if (node.Parent == null)
            {
                Debugger.LogError("com不是root的子节点");
                break;
            }
            path.Add(node);
        }
        path.Reverse();
        return path;
    }

    /// <summary>By the index walk when <paramref name="pathArr"/> is present, else by the name path (empty: root itself).</summary>
    public static T? GetComponent<T>(TemplateNode root, int[]? pathArr, string? path) where T : Component
    {
        if (pathArr != null) return GetComponent<T>(root, pathArr);
        var node = string.IsNullOrEmpty(path) ? root : root.Find(path);
        return node?.GetComponent<T>();
    }

    public static T? GetComponent<T>(TemplateNode root, int[] pathArr) where T : Component => Walk(root, pathArr)?.GetComponent<T>();

    /// <summary>The index walk, then the component whose type has the given name; none without a type name.</summary>
    public static Component? GetComponent(TemplateNode root, int[] pathArr, string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        return Walk(root, pathArr)?.Components.FirstOrDefault(c => c.GetType().Name == typeName || c.GetType().FullName == typeName);
    }

    private static TemplateNode? Walk(TemplateNode root, int[] pathArr)
    {
        var node = root;
        foreach (var index in pathArr)
        {
            if (index < 0 || index >= node.ChildCount) return null;
            node = node.GetChild(index);
        }
        return node;
    }

    private static int IndexOf(SceneObject parent, SceneObject child)
    {
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i) == child) return i;
        return -1;
    }
}
