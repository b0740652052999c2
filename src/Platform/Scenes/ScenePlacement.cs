using System.Numerics;

namespace Tamber.Platform.Scenes;

/// <summary>Where an object sits in the scene: its position and scale taken through its ancestors.</summary>
public static class ScenePlacement
{
    public static (Vector3 Position, Vector3 Scale) Of(SceneObject obj)
    {
        if (obj.Parent == null) return (obj.LocalPosition, obj.LocalScale);
        var (parentPosition, parentScale) = Of(obj.Parent);
        return (parentPosition + parentScale * obj.LocalPosition, parentScale * obj.LocalScale);
    }
}
