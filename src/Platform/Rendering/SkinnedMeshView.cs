using Tamber.Platform.Assets;

namespace Tamber.Platform.Rendering;

/// <summary>A mesh bent by a skeleton, shown with shared materials; carries its own shared mesh (none means empty).</summary>
public sealed class SkinnedMeshView : SurfaceView
{
    public MeshData? SharedMesh { get; set; }
}
