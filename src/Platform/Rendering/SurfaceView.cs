using Tamber.Platform.Assets;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Rendering;

/// <summary>
/// A component that shows its object's surface with shared materials (shared: editing one changes every
/// user). A slot holding none is empty, as after an archive stripped the material.
/// </summary>
public abstract class SurfaceView : Component
{
    public List<Material?> SharedMaterials { get; } = [];
}
