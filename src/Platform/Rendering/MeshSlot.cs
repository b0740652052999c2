using Tamber.Platform.Assets;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Rendering;

/// <summary>Holds the shared mesh of its object; none means empty.</summary>
public sealed class MeshSlot : Component
{
    public MeshData? SharedMesh { get; set; }
}
