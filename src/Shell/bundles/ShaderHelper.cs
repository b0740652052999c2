using Tamber.Platform.Assets;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Shell.Bundles;

/// <summary>Re-binds the shaders of everything drawn under a scene object by their names.</summary>
public static class ShaderHelper
{
    public static void ShaderGetback(SceneObject? obj)
    {
        if (obj == null) return;
        var shaders = obj.World.Shaders;
        foreach (var c in obj.Components)
            if (c is SurfaceView view)
                foreach (var material in view.SharedMaterials)
                    if (material?.Shader is { } shader) material.Shader = shaders.Find(shader.Name);
        foreach (var child in obj.Children) ShaderGetback(child);
    }
}
